using WardPals.Desktop.Rendering;
using WardPals.Platform.Hosting;

namespace WardPals.Desktop.Frame;

/// <summary>Once the first screen is up, every other template's art is made in the background.</summary>
internal sealed class LaterArt(GameHost host, Renderer renderer)
{
    private bool _asked;

    public void AfterFrame()
    {
        if (_asked) return;
        _asked = true;
        foreach (var name in host.Templates.GameNames())
            if (host.Templates.Get(name) is { } prototype) renderer.PrewarmTemplate(prototype, host.Scene.MainCamera);
    }
}

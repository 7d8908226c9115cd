using System.Diagnostics;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Hosting;
using WardPals.Platform.Templates;

namespace WardPals.Desktop.Frame;

/// <summary>
/// Once the first screen is up, the templates it did not need are built and checked a few each frame, and then
/// every template's art is made in the background and the game's code compiled ahead. Faulty content stops the game
/// as it would have at start.
/// </summary>
internal sealed class LaterArt(GameHost host, Renderer renderer)
{
    /// <summary>Templates are built in a frame until this much of it is spent (one at least).</summary>
    private const double BudgetMilliseconds = 4;

    private bool _checked, _asked;

    /// <summary>The faults found, every one, once the check has met one.</summary>
    public TemplateLoadException? Faults { get; private set; }

    public void AfterFrame()
    {
        if (_asked || Faults != null) return;
        if (!_checked)
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                while (host.CheckNextTemplate())
                    if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= BudgetMilliseconds) return;
            }
            catch (TemplateLoadException e)
            {
                Faults = e;
                return;
            }
            _checked = true;
            StartupTimeline.Mark("every template checked");
            JitProfile.StartIsOver();
            return;
        }
        _asked = true;
        foreach (var name in host.Templates.GameNames())
            if (host.Templates.Get(name) is { } prototype) renderer.PrewarmTemplate(prototype, host.Scene.MainCamera);
        CodeAhead.Start(host.Scene.Log);
    }
}

using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>The window's icon, drawn on a worker, set on the first frame after it is ready.</summary>
internal sealed class IconWhenReady(Task<RasterImage?>? drawing, Log log)
{
    private Task<RasterImage?>? _drawing = drawing;

    public void AfterFrame()
    {
        if (_drawing is not { IsCompleted: true } done) return;
        if (done.IsCompletedSuccessfully && done.Result is { } iconImage)
        {
            // The window system keeps its own copy.
            WindowIcon.Apply(iconImage);
            iconImage.Dispose();
        }
        else if (done.Exception is { } fault) log.Warning($"window icon cannot be drawn: {fault.InnerException?.Message}");
        _drawing = null;
    }
}

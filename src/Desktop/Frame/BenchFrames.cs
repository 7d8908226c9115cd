using WardPals.Desktop.Rendering;
using WardPals.Game.Autoplay;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>--bench-report: each frame's figures under the screen it showed, written out at the end.</summary>
/// <param name="census">What the caches hold now, for the account of memory after walking every screen twice.</param>
internal sealed class BenchFrames(BenchReport report, string path, WardPals.Platform.SceneTree.Scene scene, BenchFloors? floors, Func<string> census)
{
    private NavigationManager? _navigation;
    private bool _waited;

    public bool WantsRecording(bool settled) => report.WantsRecording(settled);

    public void Recorded(string quads) => report.Recorded(quads);

    /// <param name="playerMs">The player's own looking about is not the game's cost; it is left out of the frame's times.</param>
    /// <returns>Milliseconds waited for the bench's floors after this frame (see <see cref="BenchFloors"/>), for the game's clock to leave out.</returns>
    public double Frame(double work, double interval, double playerMs, DrawCounters counters, Presented shown, AutoPlayer? player, FrameParts parts)
    {
        string screenName = scene.Context.Outside?.Hub.FullScreenUp == true ? "Ad" : ScreenName();
        bool steady = report.Frame(screenName, work - playerMs, interval - playerMs, counters, shown.Drawn, idle: player?.SittingStill == true, parts, shown.Still,
                                   shown.Reason, typical: !_waited);
        if (player?.RoundsDone >= 1) report.WalkedTwice(census);
        double waited = floors?.AfterFrame(screenName, steady, interval - playerMs, counters.Quads, counters.CoveredPixels, report.ReplayOf(screenName)) ?? 0;
        _waited = waited > 0;
        return waited;
    }

    /// <summary>False when the report could not be written (the fault is in the log).</summary>
    public bool Write(Log log)
    {
        try { report.Write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"bench report '{path}' could not be written: {e.Message}");
            return false;
        }
        return true;
    }

    private string ScreenName()
    {
        _navigation ??= scene.FindComponent<NavigationManager>();
        return _navigation?.RunningScene?.Name ?? "none";
    }
}

using System.Diagnostics;
using System.Globalization;

namespace WardPals.Bench;

/// <summary>Presses through the X server, as a player's mouse does, with xdotool.</summary>
internal static class Xdotool
{
    /// <summary>Presses held this long, so a frame always sees the button down (raylib reads it once a frame).</summary>
    private const double HoldSeconds = 0.05, GapSeconds = 0.02;
    private const int Presses = 60;

    public static bool Found()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", "version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            p!.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Waits for the window of that name to be shown, then presses at a point inside it over and over (about four
    /// seconds) until disposed. What the presses did is for the program to say.
    /// </summary>
    public static IDisposable PressWhenShown(string windowName, int x, int y)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "search", "--sync", "--onlyvisible", "--name", $"^{windowName}$",
                                  "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        for (int i = 0; i < Presses; i++)
            foreach (var a in new[] { "mousedown", "1", "sleep", Seconds(HoldSeconds), "mouseup", "1", "sleep", Seconds(GapSeconds) })
                psi.ArgumentList.Add(a);
        return new Running(Process.Start(psi)!);
    }

    private static string Seconds(double s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed class Running(Process p) : IDisposable
    {
        public void Dispose()
        {
            try { if (!p.HasExited) p.Kill(); }
            catch (InvalidOperationException) { }
            p.WaitForExit();
            p.Dispose();
        }
    }
}

using System.Diagnostics;

namespace WardPals.Desktop.Tests;

/// <summary>Runs the real desktop executable, in a virtual X server when the machine has one.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    private static string Executable => Path.Combine(AppContext.BaseDirectory, "WardPals.Desktop.dll");

    public static bool HasXvfb => FindOnPath("xvfb-run") != null;

    /// <summary>CI asks for the window tests to fail rather than skip when no display can be had.</summary>
    public static bool WindowRequired => Environment.GetEnvironmentVariable("WARDPALS_REQUIRE_WINDOW") == "1";

    public static bool CanOpenWindow => HasXvfb || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (window && HasXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(Executable);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

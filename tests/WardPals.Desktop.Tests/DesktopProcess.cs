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
        var list = args.ToList();
        var result = RunOnce(list, window, timeout, environment);
        // A virtual display that did not come up (a busy machine) is the harness's fault, not the game's: once more.
        if (window && HasXvfb && result.Output.Contains("Failed to open display")) result = RunOnce(list, window, timeout, environment);
        return result;
    }

    private static Result RunOnce(IEnumerable<string> args, bool window, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment)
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
            // xvfb-run -a picks "the first free" display without a lock, so two runs at once can pick the same one:
            // start each search at its own number, and open one window at a time from this test run.
            int first = 100 + Interlocked.Increment(ref _displays) * 7 + Random.Shared.Next(0, 600);
            foreach (var a in new[] { "-a", "-n", first.ToString(), "-s", "-screen 0 1920x1080x24", "dotnet", Executable }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(Executable);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);

        using var turn = window ? OneWindowAtATime.Take() : null;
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

    private static int _displays;

    private sealed class OneWindowAtATime : IDisposable
    {
        private static readonly SemaphoreSlim Gate = new(1, 1);

        public static OneWindowAtATime Take()
        {
            Gate.Wait();
            return new OneWindowAtATime();
        }

        public void Dispose() => Gate.Release();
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

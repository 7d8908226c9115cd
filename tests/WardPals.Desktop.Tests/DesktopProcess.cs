using System.Diagnostics;

namespace WardPals.Desktop.Tests;

/// <summary>
/// Runs the real desktop executable, in a virtual X server of its own when the machine has one. The game is started
/// directly, with the server's display, so its exit code and its output are its own: no wrapper's clean-up can
/// change them.
/// </summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Output);

    private static string Executable => Path.Combine(AppContext.BaseDirectory, "WardPals.Desktop.dll");

    public static bool HasXvfb => FindOnPath("Xvfb") != null;

    /// <summary>CI asks for the window tests to fail rather than skip when no display can be had.</summary>
    public static bool WindowRequired => Environment.GetEnvironmentVariable("WARDPALS_REQUIRE_WINDOW") == "1";

    public static bool CanOpenWindow => HasXvfb || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <param name="environment">Variables to set for the game; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, bool window, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var turn = window ? OneWindowAtATime.Take() : null;
        using var display = window && HasXvfb ? VirtualDisplay.Start() : null;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.Name;
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not exit within {timeout}:\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// An Xvfb server for one run. It picks a free display number itself and writes it once it takes connections
    /// (-displayfd), so two test runs at once never race for a number and nothing waits on a guess.
    /// </summary>
    private sealed class VirtualDisplay : IDisposable
    {
        private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);
        private readonly Process _server;

        private VirtualDisplay(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static VirtualDisplay Start()
        {
            var errors = new List<string>();
            for (int attempt = 1; attempt <= 3; attempt++)
            {
                var psi = new ProcessStartInfo(FindOnPath("Xvfb")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
                var server = Process.Start(psi)!;
                var err = server.StandardError.ReadToEndAsync();
                var number = server.StandardOutput.ReadLineAsync();
                if (number.Wait(StartLimit) && int.TryParse(number.Result, out var n)) return new VirtualDisplay(server, $":{n}");
                Stop(server);
                errors.Add(err.IsCompleted ? err.Result.Trim() : "(no display number within a minute)");
            }
            throw new InvalidOperationException($"Xvfb would not start:\n{string.Join("\n", errors)}");
        }

        private static void Stop(Process server)
        {
            try
            {
                // Asked to end, it removes its lock file and socket; killed outright, it would leave them behind.
                if (!server.HasExited && kill(server.Id, Terminate) != 0) server.Kill();
                if (!server.WaitForExit(10_000)) server.Kill();
                server.WaitForExit();
            }
            catch (InvalidOperationException) { } // gone already
            server.Dispose();
        }

        public void Dispose() => Stop(_server);

        private const int Terminate = 15;

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }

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

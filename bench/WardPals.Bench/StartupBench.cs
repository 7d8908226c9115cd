using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace WardPals.Bench;

/// <summary>
/// Start-up beside its floor: a bare Raylib-cs window (bench/WardPals.BareWindow) and the game, started alternately,
/// for the build that `dotnet run` makes and for the published linux-x64 build. Prints medians of the time from
/// process start to the first frame on screen, of the whole process with --exit-after 0 and its CPU, of peak memory
/// on the launch screen once its art has arrived, and the longest frame while it arrives. Then, on later runs (the
/// consent given, the art cached), how soon the main menu takes a press: the bench presses Play through the X server
/// from the moment the process starts, as a quick child would, and the game says when a tap first reached a button.
/// </summary>
internal static partial class StartupBench
{
    private sealed record Sample(double FirstFrameMs, double WholeMs, double CpuMs, double PeakMiB, double LongestFrameMs, double LongestBusyMs,
                                 double InputMs = double.NaN, string? TappedButton = null, string Output = "");

    /// <summary>The main menu's Play button in the 1280x720 window: design (0, -150) of 1920x1080, y up, scaled to the height.</summary>
    private const int PlayX = 640, PlayY = 360 + 150 * 720 / 1080;

    private sealed record Programs(string Name, string Game, string Bare, double FirstFrameBar);

    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        int runs = quick ? 1 : IntAfter(args, "--runs") ?? 10;
        bool publish = !quick && !args.Contains("--no-publish");
        bool timeline = args.Contains("--timeline");
        var root = RepoRoot();
        var work = Path.Combine(Path.GetTempPath(), $"wardpals-startup-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            var flavours = new List<Programs>();
            // Build time is not counted: everything is built first, then only the programs run.
            Dotnet(root, "build", "src/Desktop", "-nologo", "-v", "quiet");
            Dotnet(root, "build", "bench/WardPals.BareWindow", "-nologo", "-v", "quiet");
            flavours.Add(new Programs("build that `dotnet run` makes (Debug)",
                Exe(root, "src/Desktop/bin/Debug/net10.0", "WardPals.Desktop"),
                Exe(root, "bench/WardPals.BareWindow/bin/Debug/net10.0", "WardPals.BareWindow"), 2.0));
            if (publish)
            {
                var gameOut = Path.Combine(work, "publish", "game");
                var bareOut = Path.Combine(work, "publish", "bare");
                Dotnet(root, "publish", "src/Desktop", "-c", "Release", "-r", "linux-x64", "-o", gameOut, "-nologo", "-v", "quiet");
                Dotnet(root, "publish", "bench/WardPals.BareWindow", "-c", "Release", "-r", "linux-x64", "-o", bareOut, "-nologo", "-v", "quiet");
                flavours.Add(new Programs("published linux-x64 build (self-contained, ReadyToRun)",
                    Exe(gameOut, ".", "WardPals.Desktop"), Exe(bareOut, ".", "WardPals.BareWindow"), 1.5));
            }

            Console.WriteLine($"start-up bench: {runs} alternating run(s) of each program per build, medians; " +
                              $"load average {LoadAverage()} on {Environment.ProcessorCount} cores");
            foreach (var f in flavours) MeasureFlavour(f, runs, work, timeline);
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void MeasureFlavour(Programs f, int runs, string work, bool timeline)
    {
        var cache = Path.Combine(work, "cache-" + Path.GetFileName(Path.GetDirectoryName(f.Game)));
        if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
        int data = 0;
        string[] GameArgs(float exitAfter) =>
            ["--exit-after", exitAfter.ToString(CultureInfo.InvariantCulture), "--stats",
             "--data-dir", Path.Combine(work, "data", $"{++data}"), "--cache-dir", cache];

        // The very first start fills the raster cache; every later one is a second start.
        var first = RunOnce(f.Game, GameArgs(3));
        var bare = new List<Sample>();
        var drawn = new List<Sample>();
        var game = new List<Sample>();
        var settled = new List<Sample>();
        var later = new List<Sample>();
        bool canPress = Xdotool.Found();
        var agreed = Path.Combine(work, "data-agreed-" + Path.GetFileName(Path.GetDirectoryName(f.Game)));
        AgreeToConsent(agreed);
        for (int i = 0; i < runs; i++)
        {
            // Alternate which goes first, so neither always meets the machine just after the other.
            if (i % 2 == 0) bare.Add(RunOnce(f.Bare, []));
            drawn.Add(RunOnce(f.Bare, ["drawn"]));
            game.Add(RunOnce(f.Game, GameArgs(0)));
            settled.Add(RunOnce(f.Game, GameArgs(3)));
            if (canPress) later.Add(RunOnce(f.Game, ["--exit-after", "2", "--stats", "--data-dir", agreed, "--cache-dir", cache], pressPlay: true));
            if (i % 2 == 1) bare.Add(RunOnce(f.Bare, []));
        }

        double M(List<Sample> s, Func<Sample, double> pick) => Median(s.Select(pick));
        Console.WriteLine();
        Console.WriteLine($"{f.Name}:");
        Console.WriteLine("| figure | game | bare Raylib-cs window | ratio | bar |");
        Console.WriteLine("|---|---|---|---|---|");
        Row("process start to first frame, launch screen, 1280x720", M(game, s => s.FirstFrameMs), M(bare, s => s.FirstFrameMs), "ms", f.FirstFrameBar);
        Row("whole process with `--exit-after 0`", M(game, s => s.WholeMs), M(bare, s => s.WholeMs), "ms", null);
        Row("CPU for that process", M(game, s => s.CpuMs), M(bare, s => s.CpuMs), "ms", null);
        Row("peak memory, launch screen with its art", M(settled, s => s.PeakMiB), M(bare, s => s.PeakMiB), "MiB", 1.5);
        // Not a bar: the bare window that draws one textured, blended quad pays software GL's shader compiler, which
        // any window that draws anything pays, so this says how much of the game's memory is its own.
        Row("the same, beside a bare window that draws one textured, blended quad", M(settled, s => s.PeakMiB), M(drawn, s => s.PeakMiB), "MiB", null);
        double longest = M(settled, s => s.LongestFrameMs), busy = M(settled, s => s.LongestBusyMs);
        Console.WriteLine($"| longest frame while the art arrives, second start (its work without presenting) | {longest:F0} ms ({busy:F0} ms) | | | 50 ms: {Verdict(longest / 50)} ({Verdict(busy / 50)}) |");
        Console.WriteLine($"| longest frame while the art arrives, first start with an empty cache | {first.LongestFrameMs:F0} ms ({first.LongestBusyMs:F0} ms) | | | 50 ms: {Verdict(first.LongestFrameMs / 50)} ({Verdict(first.LongestBusyMs / 50)}) |");
        Console.WriteLine($"| first start, empty raster cache: first frame / peak memory | {first.FirstFrameMs:F0} ms / {first.PeakMiB:F0} MiB | | | |");
        const string inputFigure = "process start to the main menu taking a press, later run (consent given, art cached)";
        if (!canPress) Console.WriteLine($"| {inputFigure} | not measured: xdotool is missing | | | |");
        else
        {
            var answered = later.Where(s => !double.IsNaN(s.InputMs)).ToList();
            var strays = answered.Where(s => s.TappedButton?.StartsWith("MainMenu/", StringComparison.Ordinal) != true).Select(s => s.TappedButton).Distinct().ToList();
            string note = answered.Count < later.Count ? $"; {later.Count - answered.Count} of {later.Count} runs never answered" : "";
            if (strays.Count > 0) note += $"; answered by {string.Join(", ", strays)}";
            double input = answered.Count > 0 ? M(answered, s => s.InputMs) : double.NaN;
            Console.WriteLine($"| {inputFigure} | {input:F0} ms{note} | | | 1 s: {(answered.Count == later.Count ? Verdict(input / 1000) : "misses")} |");
        }
        if (timeline)
        {
            var median = game.OrderBy(s => s.FirstFrameMs).ElementAt(game.Count / 2);
            Console.WriteLine();
            Console.WriteLine($"timeline of the median run ({median.FirstFrameMs:F0} ms to the first frame, the bench's clock):");
            Console.WriteLine(TimelineOf(median.Output));
        }
    }

    private static void Row(string figure, double game, double bare, string unit, double? bar)
    {
        double ratio = bare > 0 ? game / bare : double.NaN;
        string verdict = bar is { } b ? $"{b:0.0#}x: {Verdict(ratio / b)}" : "";
        Console.WriteLine($"| {figure} | {game:F0} {unit} | {bare:F0} {unit} | {ratio:F2}x | {verdict} |");
    }

    private static string Verdict(double ofBar) => ofBar <= 1 ? "holds" : $"misses by {(ofBar - 1) * 100:F0}%";

    private static string TimelineOf(string output)
    {
        var lines = output.Split('\n');
        int from = Array.FindIndex(lines, l => l.StartsWith("start-up timeline", StringComparison.Ordinal));
        if (from < 0) return "  (the game printed no timeline)";
        return string.Join('\n', lines.Skip(from + 1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)));
    }

    /// <summary>A data folder as a run that agreed to the grown-ups' note leaves it.</summary>
    private static void AgreeToConsent(string folder)
    {
        var store = new WardPals.Platform.Storage.PreferenceStore(folder, new WardPals.Platform.Diagnostics.Log());
        store.SetInt(WardPals.Game.Shell.GameConstants.GDPR, 1);
        if (!store.Save()) throw new IOException($"could not write the consent into {folder}");
    }

    /// <summary>Starts a program, waits for it, and reads what its --stats line says.</summary>
    private static Sample RunOnce(string exe, string[] args, bool pressPlay = false)
    {
        // A virtual display refuses clients while it resets after its last one left (run Xvfb with -noreset to
        // avoid that), and a busy machine slows the reset: such a run is taken again.
        for (int attempt = 1; ; attempt++)
        {
            try { return RunOnceOrThrow(exe, args, pressPlay); }
            catch (DisplayRefusedException) when (attempt < 5) { Thread.Sleep(1000); }
        }
    }

    private sealed class DisplayRefusedException(string message) : Exception(message);

    private static Sample RunOnceOrThrow(string exe, string[] args, bool pressPlay)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var cpuBefore = ChildrenCpuMs();
        long startUnix = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {exe}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var presses = pressPlay ? Xdotool.PressWhenShown("Ward Pals", PlayX, PlayY) : null;
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{exe} did not exit within a minute");
        }
        p.WaitForExit();
        double whole = clock.Elapsed.TotalMilliseconds;
        double cpu = ChildrenCpuMs() - cpuBefore;
        string output = stdout.Result + stderr.Result;
        if (p.ExitCode != 0 && output.Contains("Failed to open display")) throw new DisplayRefusedException(output);
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {p.ExitCode}:\n{output}");
        var shown = ShownAt().Match(output);
        var peak = PeakBytes().Match(output);
        if (!shown.Success || !peak.Success) throw new InvalidOperationException($"{Path.GetFileName(exe)} printed no stats line:\n{output}");
        var longest = Longest().Match(output);
        var tap = FirstTap().Match(output);
        return new Sample(
            long.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture) - startUnix,
            whole, cpu,
            long.Parse(peak.Groups[1].Value, CultureInfo.InvariantCulture) / (1024.0 * 1024.0),
            longest.Success ? double.Parse(longest.Groups[1].Value, CultureInfo.InvariantCulture) : 0,
            longest.Success ? double.Parse(longest.Groups[2].Value, CultureInfo.InvariantCulture) : 0,
            tap.Success ? long.Parse(tap.Groups[2].Value, CultureInfo.InvariantCulture) - startUnix : double.NaN,
            tap.Success ? tap.Groups[1].Value : null, output);
    }

    [GeneratedRegex(@"shown at unix ms (\d+)")] private static partial Regex ShownAt();
    [GeneratedRegex(@"peak memory (?:\d+ MiB \()?(\d+) bytes")] private static partial Regex PeakBytes();
    [GeneratedRegex(@"input: first tap on a button \('([^']*)'\) taken at unix ms (\d+)")] private static partial Regex FirstTap();
    [GeneratedRegex(@"longest after the first ([\d.]+) ms \(([\d.]+) ms without presenting\)")] private static partial Regex Longest();

    private static double Median(IEnumerable<double> values)
    {
        var s = values.OrderBy(v => v).ToArray();
        if (s.Length == 0) return double.NaN;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    internal static void Dotnet(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed:\n{output.Result}{errors.Result}");
    }

    internal static string Exe(string folder, string sub, string name) =>
        Path.GetFullPath(Path.Combine(folder, sub, OperatingSystem.IsWindows() ? name + ".exe" : name));

    internal static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "WardPals.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the bench runs from inside the repository (no WardPals.slnx above it)");
    }

    private static int? IntAfter(string[] args, string flag)
    {
        int i = Array.IndexOf(args, flag);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0 ? n : null;
    }

    internal static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    // CPU of the children waited for so far (user + system), so each run's share is the difference.
    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public fixed long Rest[14];
    }

    [DllImport("libc", EntryPoint = "getrusage")] private static extern int GetRUsage(int who, out RUsage usage);

    private static double ChildrenCpuMs()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return double.NaN;
        const int children = -1; // RUSAGE_CHILDREN
        if (GetRUsage(children, out var u) != 0) return double.NaN;
        return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicros + u.SystemMicros) / 1000.0;
    }
}

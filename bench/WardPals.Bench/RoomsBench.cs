/*
 * Builds the game and a bare window program, plays the game through a "busy" round and then an
 * "idle" one, and prints their figures beside the bare program's. Run reads the flags and hands
 * over to Window, which starts the processes, prints the table of screens and passes both reports
 * to Switches. A game run leaves a JSON report that RunGame reads back, while floor timings arrive
 * through FloorServer in a dictionary; screen names join the three. The busy round has to come
 * first, because both rounds share one cache directory and its first visits must find the art not
 * yet made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace WardPals.Bench;

/// <summary>
/// Every screen measured during an autoplay round in the real window, beside a bare Raylib-cs program in the same run:
/// frame time against the bare program drawing as many quads over as much of the screen from one texture, and
/// against one replaying the very quads the game drew; texture changes per frame; CPU sitting idle on each screen at
/// the display's rate against the bare program presenting at that rate (over all the time sitting still, and over its
/// still moments, in which nothing on the screen moved); the longest frame of each screen switch;
/// memory per screen and after walking every screen twice. Then the headless figures and the growth cases.
/// The frame-time floors are drawn block by block beside the game's own frames (see <see cref="FloorServer"/>).
/// </summary>
internal static partial class RoomsBench
{
    /// <summary>
    /// One size serves the game's window, the floors and the virtual X screen, so frame times on
    /// both sides cover the same number of pixels.
    /// </summary>
    private const int Width = 1920, Height = 1080;

    /// <summary>
    /// Returns 0 on each path: the bars are printed for a reader and do not change the exit code. A
    /// program that fails to run shows up as an exception instead.
    /// </summary>
    public static int Run(string[] args)
    {
        bool quick = args.Contains("--quick");
        bool headlessOnly = args.Contains("--headless");
        bool frameTimesOnly = args.Contains("--frame-times");
        bool switchesOnly = args.Contains("--switches");
        // Must be set before Window starts a process, since Process reads this field when it fills
        // in the child's environment.
        s_threadCpu = args.Contains("--thread-cpu");
        var root = StartupBench.RepoRoot();
        Console.WriteLine($"rooms bench{(quick ? " (quick: a short stretch of play, judging nothing)" : "")}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, " +
                          $"load average {StartupBench.LoadAverage()} on {Environment.ProcessorCount} cores");
        if (!headlessOnly) Window(root, quick, frameTimesOnly, switchesOnly);
        // Both narrow modes end here, so the headless figures and the growth cases run only in a
        // full or a --headless run.
        if (frameTimesOnly || switchesOnly) return 0;
        HeadlessRooms.Run(quick);
        GrowthBench.Run(quick);
        return 0;
    }

    /// <summary>--thread-cpu: the game reads its threads' time every frame, to say what ran beside a slow switch frame.</summary>
    private static bool s_threadCpu;

    /// <summary>
    /// Runs in a fixed order: find a display, build, play the busy round, play the idle round, run
    /// the bare idle floor, then print. The per-screen replay floors start from inside the table
    /// loop, so rows appear slowly. The work folder holds the reports and data and is deleted at
    /// the end, also after an exception.
    /// </summary>
    private static void Window(string root, bool quick, bool frameTimesOnly, bool switchesOnly)
    {
        // Looks through PATH by hand and gives null when no folder holds xvfb-run, so a missing
        // tool leads to a skip and not to a failed start.
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        bool display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        if (!display && xvfb == null) { Console.WriteLine("window: skipped (no display and no xvfb-run)"); return; }
        // Both programs are built before their paths are used, so the figures belong to the
        // current sources and not to an older build.
        StartupBench.Dotnet(root, "build", "src/Desktop", "-c", "Release", "-nologo", "-v", "quiet");
        StartupBench.Dotnet(root, "build", "bench/WardPals.BareWindow", "-c", "Release", "-nologo", "-v", "quiet");
        // The folder names the configuration built above and the target framework; a change of
        // either has to be made here too.
        var game = StartupBench.Exe(root, "src/Desktop/bin/Release/net10.0", "WardPals.Desktop");
        var bare = StartupBench.Exe(root, "bench/WardPals.BareWindow/bin/Release/net10.0", "WardPals.BareWindow");
        var font = Path.Combine(root, "content", "fonts", "Quicksand-Bold.ttf");
        var work = Directory.CreateTempSubdirectory("wardpals-bench-rooms-").FullName;
        try
        {
            // The report path must stay work/name/report.json, because RunGame looks for
            // report.json in the folder it is given. Each round has a data directory of its own
            // but shares the cache, so the second round finds art the first one made. A quick run
            // stops through --exit-after 12 instead of finishing a round.
            string[] Play(string name, params string[] extra) =>
            [
                "--size", $"{Width}x{Height}", "--mute", "--autoplay", "--seed", "1",
                "--data-dir", Path.Combine(work, name, "data"), "--cache-dir", Path.Combine(work, "cache"),
                "--bench-report", Path.Combine(work, name, "report.json"), .. (quick ? new[] { "--exit-after", "12" } : new[] { "--rounds", "1" }), .. extra,
            ];
            // Uncapped, so a frame's interval is its cost; the first run meets every screen with its art still to make.
            // It sits still a while on every screen too, so even a menu passed in a blink has steady frames and a
            // recorded frame to replay. Its floors are drawn as it goes, beside each block of its frames (see FloorServer).
            Directory.CreateDirectory(Path.Combine(work, "busy"));
            // Filled by the floor server while the busy round plays, keyed by screen name. It
            // stays empty with --switches, which returns before the table that reads it.
            var floors = new Dictionary<string, List<FloorBlock>>();
            JsonElement busy;
            // --switches leaves the floors out: the round plays on without waiting beside each block.
            if (switchesOnly) busy = RunGame(xvfb, display, game, Path.Combine(work, "busy"), Play("busy", "--stats", "--sit-still", "3"));
            else
                using (var server = FloorServer.Start(xvfb, display, bare, Width, Height, font))
                    busy = RunGame(xvfb, display, game, Path.Combine(work, "busy"), Play("busy", "--stats", "--sit-still", "3", "--bench-floors"), server, floors);
            // At the display's rate, sitting still a while on every screen reached.
            var idle = frameTimesOnly ? default : RunGame(xvfb, display, game, Path.Combine(work, "idle"), Play("idle", "--sit-still", quick ? "2" : "4"));
            // The floors are paced at the refresh rate the game reported, if it is believable: 144
            // is kept, while 0 or 1000 falls back to 60. With --frame-times there is no idle
            // report to ask.
            int rate = frameTimesOnly ? 60 : idle.GetProperty("refresh").GetInt32() is var r and >= 30 and <= 240 ? r : 60;
            if (switchesOnly)
            {
                Console.WriteLine($"window {Width}x{Height}, software GL ({LlvmpipeThreads()}); --switches: no floors, no idle figures; frame time present to present, uncapped (median / p99 ms):");
                // Screens with fewer than 10 frames are left out, here and in the full table,
                // because a median and a p99 of so few say little.
                foreach (var s in busy.GetProperty("screens").EnumerateObject().Where(s => s.Value.GetProperty("frames").GetInt32() >= 10))
                    Console.WriteLine($"  {s.Name,-20} {s.Value.GetProperty("frameMedianMs").GetDouble(),6:0.00} / {s.Value.GetProperty("frameP99Ms").GetDouble(),6:0.00}");
                // The memory figures come from the idle report, which is why that round is played
                // in this mode as well.
                Switches(busy, idle);
                return;
            }
            // The -1 stands for "not measured". It is never used as a divisor, since the ratios
            // against it are worked out only when a screen has an idle figure.
            double bareIdle = frameTimesOnly ? -1 : ParseDouble(RunBare(xvfb, display, bare, "idle", $"{Width}", $"{Height}", $"{rate}", quick ? "2" : "5"), IdleCores());

            Console.WriteLine($"window {Width}x{Height} under {(display ? "the display" : "Xvfb")}, software GL ({LlvmpipeThreads()}); frame time present to present, uncapped (median / p99 ms);");
            Console.WriteLine($"  each floor drawn beside every block of {FloorServer.BlockFrames} steady frames of the game, while the game waits: a ratio is the median of the blocks' ratios, its spread the middle half of them;");
            Console.WriteLine("  unique art (no bar's floor, a measure of this machine): the same quads and area, each from texels of its own in a 2048x2048 texture, bilinearly at one texel a pixel, as the game samples its pages");
            Console.WriteLine($"  {"screen",-20} {"game",15} {"same quads",15} {"ratio",6} {"spread",11} {"blocks",6} {"unique art",15} {"ratio",6} {"replay",15} {"ratio",6} {"quads",6} {"tex sw",7} {"drawn",6} {"idle cores",11} {"vs bare",8} {"replay idle",11} {"ratio",6} {"still cores",11} {"vs bare",8}");
            foreach (var s in busy.GetProperty("screens").EnumerateObject())
            {
                var v = s.Value;
                // Skipping here also saves starting a replay process for a screen that was barely
                // seen.
                if (v.GetProperty("frames").GetInt32() < 10) continue;
                double quads = v.GetProperty("quadsMedian").GetDouble();
                // A screen without floor blocks gets an empty list, so its floor columns show 0.00
                // and its spread a dash.
                var blocks = floors.GetValueOrDefault(s.Name) ?? new List<FloorBlock>();
                var sameQuads = Pooled(blocks.Select(b => b.SameQuads));
                // A block may have no replay timings. Such blocks are dropped both here and from
                // the ratios below, since a median needs at least one value.
                var replay = Pooled(blocks.Where(b => b.Replay.Count > 0).Select(b => b.Replay));
                // Each ratio stays within one block, so a slow spell of the machine that hits the
                // game and its floor alike cancels out: 6.0 ms against 5.0 ms gives 1.20, and so
                // does 12.0 against 10.0. The printed ratio is the median of these and need not
                // equal the game column divided by the floor column.
                var quadRatios = blocks.Select(b => b.GameMs / Median(b.SameQuads)).ToList();
                var unique = Pooled(blocks.Where(b => b.UniqueArt.Count > 0).Select(b => b.UniqueArt));
                var uniqueRatios = blocks.Where(b => b.UniqueArt.Count > 0).Select(b => b.GameMs / Median(b.UniqueArt)).ToList();
                double uniqueRatio = uniqueRatios.Count > 0 ? Median(uniqueRatios) : 0;
                var replayRatios = blocks.Where(b => b.Replay.Count > 0).Select(b => b.GameMs / Median(b.Replay)).ToList();
                double quadRatio = quadRatios.Count > 0 ? Median(quadRatios) : 0, replayRatio = replayRatios.Count > 0 ? Median(replayRatios) : 0;
                // The quartiles are values from the list, not interpolated: ratios 1.0, 1.1, 1.2
                // and 1.3 give a spread of 1.00-1.20.
                string spread = quadRatios.Count > 0 ? $"{Quantile(quadRatios, 0.25):0.00}-{Quantile(quadRatios, 0.75):0.00}" : "-";
                double median = v.GetProperty("frameMedianMs").GetDouble(), p99 = v.GetProperty("frameP99Ms").GetDouble();
                JsonElement iv = default;
                // A figure of -1 means the idle round was not played or did not reach this screen.
                // Later reads of iv must stay behind the idleCores >= 0 test, because an unset
                // JsonElement throws when a property is asked of it.
                double idleCores = !frameTimesOnly && idle.GetProperty("screens").TryGetProperty(s.Name, out iv) ? iv.GetProperty("idleCores").GetDouble() : -1;
                // The floor for a screen that moves: the very same quads, every frame drawn and presented at the same rate.
                double replayIdle = idleCores >= 0 && iv.GetProperty("replay").GetString() is { } idleFile
                    ? ParseDouble(RunBare(xvfb, display, bare, "replay-idle", idleFile, $"{rate}", quick ? "2" : "5", font), IdleCores()) : -1;
                // The test on seen avoids dividing by zero, and the cast keeps the division from
                // being done in whole numbers: 60 drawn of 240 seen is 25%, not 0.
                double drawnShare = idleCores >= 0 && iv.GetProperty("seen").GetInt32() > 0 ? iv.GetProperty("drawn").GetInt32() / (double)iv.GetProperty("seen").GetInt32() : -1;
                // Still moments shorter than half a second in all say nothing (a refresh may or may not fall in them).
                double stillCores = idleCores >= 0 && iv.GetProperty("stillSeconds").GetDouble() >= 0.5 ? iv.GetProperty("stillCores").GetDouble() : -1;
                // Missing idle figures print as a dash, but a missing floor ratio prints as 0.00,
                // so 0.00 there means no blocks and not a fast game. The replay ratio also needs a
                // floor above zero, as a very light replay can be reported as 0.
                Console.WriteLine($"  {s.Name,-20} {median,6:0.00} / {p99,6:0.00} {sameQuads.Median,6:0.00} / {sameQuads.P99,6:0.00} {quadRatio,6:0.00} {spread,11} {blocks.Count,6} " +
                                  $"{unique.Median,6:0.00} / {unique.P99,6:0.00} {uniqueRatio,6:0.00} " +
                                  $"{replay.Median,6:0.00} / {replay.P99,6:0.00} {replayRatio,6:0.00} {quads,6:0} " +
                                  $"{v.GetProperty("switchesMedian").GetDouble(),3:0} ({v.GetProperty("switchesMax").GetInt32(),2}) " +
                                  $"{(drawnShare >= 0 ? drawnShare.ToString("0%", CultureInfo.InvariantCulture) : "-"),6} " +
                                  $"{(idleCores >= 0 ? idleCores.ToString("0.00", CultureInfo.InvariantCulture) : "-"),11} {(idleCores >= 0 ? (idleCores / bareIdle).ToString("0.00x", CultureInfo.InvariantCulture) : "-"),8} " +
                                  $"{(replayIdle >= 0 ? replayIdle.ToString("0.00", CultureInfo.InvariantCulture) : "-"),11} {(replayIdle > 0 ? (idleCores / replayIdle).ToString("0.00x", CultureInfo.InvariantCulture) : "-"),6} " +
                                  $"{(stillCores >= 0 ? $"{stillCores:0.00} ({iv.GetProperty("stillSeconds").GetDouble():0.0} s)" : "-"),11} {(stillCores >= 0 ? (stillCores / bareIdle).ToString("0.00x", CultureInfo.InvariantCulture) : "-"),8}");
            }
            // Has to return before the lines below, which read the idle report that this mode does
            // not have.
            if (frameTimesOnly)
            {
                Console.WriteLine("  bars: frame time <= 1.15x the same quads, <= 4 texture switches (--frame-times: the idle, switch and memory figures left out)");
                return;
            }
            // What drew the still moments' frames: with nothing moving, only the refresh should.
            foreach (var s in idle.GetProperty("screens").EnumerateObject())
                if (s.Value.TryGetProperty("stillDrawn", out var why) && s.Value.GetProperty("stillSeconds").GetDouble() >= 0.5)
                    Console.WriteLine($"  {s.Name,-20} still moments' frames drawn for: " +
                                      (why.EnumerateObject().Any() ? string.Join(", ", why.EnumerateObject().Select(r => $"{r.Name} {r.Value.GetInt32()}")) : "nothing") +
                                      $" over {s.Value.GetProperty("stillSeconds").GetDouble():0.0} s");
            Console.WriteLine("  (drawn: the share of frames drawn while the player sat still; the rest were the picture already on screen.");
            Console.WriteLine("   still: the player sitting still and nothing on the screen moving, from one unchanged frame to the next (every screen");
            Console.WriteLine("   has something that loops or blinks, so these are its still moments; the half-second refresh falls in them))");
            Console.WriteLine($"  bars: frame time <= 1.15x the same quads, <= 4 texture switches; idle <= the replaying floor's, and <= 0.25x the bare window " +
                              $"({bareIdle:0.00} cores at {rate} fps) where nothing moves (still)");

            Switches(busy, idle);
        }
        finally { try { Directory.Delete(work, recursive: true); } catch (IOException) { } }
    }

    /// <summary>The longest frame of each screen switch (the busy round), then memory (the round at the display's rate).</summary>
    private static void Switches(JsonElement busy, JsonElement idle)
    {
        // A switch is a "from, to" pair of screens, and repeats of a pair are grouped into one
        // line. First visits, which still make art, are kept apart from cached ones, because the
        // 16 ms bar applies only to the latter.
        Console.WriteLine("  screen switches, longest frame of the 45 after it (ms; bar 16 with art cached), beside the new screen's own p99 in steady play and");
        Console.WriteLine("  the most a frame of it spent on the switch's own work (all but drawing and the swap: the step building the screen, uploads, fonts, collector);");
        Console.WriteLine("  over the bar, where the worst cached frame's time went (its place after the switch, then each part), and beside it the new screen's");
        Console.WriteLine("  steady frames drawn within 10 s of it (ms) and what that frame drew against theirs (quads, covered Mpx): a frame that drew what");
        Console.WriteLine("  they draw and costs what their slowest cost is the machine's own spread, not the switch's work:");
        // Taken from the busy round, like the switches themselves, so both sides of the comparison
        // were timed uncapped.
        var steadyP99 = busy.GetProperty("screens").EnumerateObject().ToDictionary(s => s.Name, s => s.Value.GetProperty("frameP99Ms").GetDouble());
        foreach (var group in busy.GetProperty("switches").EnumerateArray().GroupBy(e => (e.GetProperty("from").GetString()!, e.GetProperty("to").GetString()!)))
        {
            var first = group.Where(e => e.GetProperty("first").GetBoolean()).Select(e => e.GetProperty("longestMs").GetDouble()).ToList();
            // Sorted slowest first: the lines below take cached[0] as the worst cached switch and
            // explain that one alone. Cached times of 14.2, 21.7 and 18.0 print as "21.7 (worst of
            // 3)" and, being over 16, get the breakdown.
            var cached = group.Where(e => !e.GetProperty("first").GetBoolean()).OrderByDescending(e => e.GetProperty("longestMs").GetDouble()).ToList();
            string p99 = steadyP99.TryGetValue(group.Key.Item2, out var p) ? p.ToString("0.0", CultureInfo.InvariantCulture) : "-";
            // Takes the largest own work in the group. A switch without the figure counts as -1,
            // and so does an empty group, so a dash appears only when no switch had one: 3.1 and a
            // missing value give 3.1.
            string Own(IEnumerable<JsonElement> switches) => switches.Select(e => e.TryGetProperty("ownMs", out var o) ? o.GetDouble() : -1).DefaultIfEmpty(-1).Max() is var m and >= 0
                ? m.ToString("0.0", CultureInfo.InvariantCulture) : "-";
            string ownWork = $"{Own(group.Where(e => e.GetProperty("first").GetBoolean()))} / {Own(cached)}";
            Console.WriteLine($"    {group.Key.Item1 + " -> " + group.Key.Item2,-42} first visit {(first.Count > 0 ? first.Max().ToString("0.0", CultureInfo.InvariantCulture) : "-"),6}, " +
                              $"cached {(cached.Count > 0 ? $"{cached[0].GetProperty("longestMs").GetDouble():0.0} (worst of {cached.Count})" : "-"),-18} screen's p99 {p99,5}, own work (first / cached) {ownWork}");
            // The breakdown needs both a frame over the bar and a report that carries its parts;
            // otherwise the summary line stands alone.
            if (cached.Count > 0 && cached[0].GetProperty("longestMs").GetDouble() > 16 && cached[0].TryGetProperty("longestParts", out var parts))
            {
                Console.WriteLine($"      frame {cached[0].GetProperty("longestAt").GetInt32()}: {parts.GetString()}");
                // The kind is checked as well as the presence, since the property can be there
                // holding null, which would print an empty line.
                if (cached[0].TryGetProperty("longestThreads", out var threads) && threads.ValueKind == JsonValueKind.String)
                {
                    Console.WriteLine($"        threads in it (ms on a core / waiting for one): {threads.GetString()}");
                    if (cached[0].TryGetProperty("near", out var near) && near.TryGetProperty("threads", out var theirs) && theirs.ValueKind == JsonValueKind.String)
                        Console.WriteLine($"        threads in those steady frames (median): {theirs.GetString()}");
                }
                Console.WriteLine($"        {Beside(cached[0], group.Key.Item2)}");
            }
        }

        Console.WriteLine("  memory per screen at the display's rate (MiB, peak / steady):");
        foreach (var s in idle.GetProperty("screens").EnumerateObject())
            Console.WriteLine($"    {s.Name,-20} {s.Value.GetProperty("peakMiB").GetDouble(),6:0} / {s.Value.GetProperty("steadyMiB").GetDouble(),6:0}");
        // Zero or less means the run ended before every screen had been walked twice. Otherwise
        // the verdict gets the share of the bar used: 200 MiB is passed as 0.8.
        double twice = idle.GetProperty("afterTwiceMiB").GetDouble();
        Console.WriteLine($"  after walking every screen twice: {(twice > 0 ? $"{twice:0} MiB (bar 250: {HeadlessRooms.Verdict(twice / 250)})" : "not reached in this run")}; " +
                          $"peak of the run {idle.GetProperty("peakMiB").GetDouble():0} MiB");
        if (idle.TryGetProperty("afterTwiceCensus", out var census) && census.GetString() is { Length: > 0 } said)
            Console.WriteLine($"    held then (MiB): {said}");
    }

    /// <summary>A switch's worst frame beside the new screen's steady frames drawn about the same time.</summary>
    private static string Beside(JsonElement sw, string screen)
    {
        // Without steady frames near the switch there is nothing to compare with, so this says so
        // instead of reading the medians.
        if (!sw.TryGetProperty("near", out var near) || near.GetProperty("frames").GetInt32() == 0) return $"no steady frames of {screen} within 10 s";
        // Covered area is reported in pixels and printed in millions: one full 1920x1080 layer is
        // 2,073,600 pixels, or 2.1 Mpx. A value above that means quads overlap.
        return $"{screen}'s {near.GetProperty("frames").GetInt32()} steady frames within 10 s: median {near.GetProperty("medianMs").GetDouble():0.0}, " +
               $"p99 {near.GetProperty("p99Ms").GetDouble():0.0}, max {near.GetProperty("maxMs").GetDouble():0.0}; " +
               $"this frame {sw.GetProperty("longestQuads").GetInt32()} quads over {sw.GetProperty("longestCovered").GetDouble() / 1e6:0.0} Mpx, " +
               $"theirs {near.GetProperty("quadsMedian").GetDouble():0} over {near.GetProperty("coveredMedian").GetDouble() / 1e6:0.0}";
    }

    /// <summary>
    /// Plays the game once and returns its report. The folder must be the one named in the
    /// --bench-report argument, and floors and blocks are given together or not at all.
    /// </summary>
    private static JsonElement RunGame(string? xvfb, bool display, string exe, string folder, string[] args,
                                       FloorServer? floors = null, Dictionary<string, List<FloorBlock>>? blocks = null)
    {
        Directory.CreateDirectory(folder);
        // With floors, the game's standard input is redirected as well and the server drives the
        // run, adding to blocks as it goes. Without them the game simply runs to its end.
        var output = floors != null ? floors.RunBeside(Process(xvfb, display, exe, args, stdin: true), blocks!) : Run(xvfb, display, exe, args);
        var report = Path.Combine(folder, "report.json");
        // A run can end without an error and still leave no report, so the file is checked and the
        // game's output is put in the message.
        if (!File.Exists(report)) throw new InvalidOperationException($"the game wrote no report:\n{output}");
        // The clone does not depend on the JsonDocument it came from, so the caller can keep the
        // element without owning the document.
        return JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
    }

    private static string RunBare(string? xvfb, bool display, string exe, params string[] args) => Run(xvfb, display, exe, args);

    /// <summary>The program started on its own virtual X server (unless there is a display), its output read by the caller.</summary>
    internal static Process Process(string? xvfb, bool display, string exe, IEnumerable<string> args, bool stdin = false)
    {
        // Without a display xvfb must not be null, which Window makes sure of before anything
        // starts. Standard output and error are both redirected, so the caller has to read both or
        // the child can block on a full pipe.
        var psi = new ProcessStartInfo(display ? exe : xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = stdin, UseShellExecute = false };
        if (s_threadCpu) psi.Environment["WARDPALS_BENCH_THREADS"] = "1";
        // The order matters: xvfb-run takes what comes before the program's path as its own
        // options and passes on the rest. The -s value is a single argument despite its spaces,
        // which ArgumentList keeps whole.
        if (!display)
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {Width}x{Height}x24 -noreset", exe }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return System.Diagnostics.Process.Start(psi)!;
    }

    private static string Run(string? xvfb, bool display, string exe, string[] args)
    {
        using var p = Process(xvfb, display, exe, args);
        // Error output is read in the background while the next line blocks on standard output.
        // Reading one after the other could hang, with the child waiting for room in the pipe that
        // nobody empties.
        var err = p.StandardError.ReadToEndAsync();
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(exe)} {string.Join(' ', args)} failed ({p.ExitCode}):\n{text}\n{err.Result}");
        return text;
    }

    /// <summary>
    /// Puts the frames of all blocks in one list before taking the quantiles, so a block with more
    /// frames weighs more. With no frames it gives zeros instead of failing.
    /// </summary>
    private static (double Median, double P99) Pooled(IEnumerable<List<double>> blocks)
    {
        var all = blocks.SelectMany(b => b).ToList();
        return all.Count > 0 ? (Quantile(all, 0.5), Quantile(all, 0.99)) : (0, 0);
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    /// <summary>
    /// Nearest-rank quantile: the result is one of the values, never an average. Of 10 values, q
    /// 0.5 takes the fifth smallest and q 0.99 the largest. The list needs at least one value,
    /// since Clamp throws when its upper limit is -1. The caller's list keeps its order, because a
    /// sorted copy is used.
    /// </summary>
    private static double Quantile(List<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }

    /// <summary>llvmpipe's threads, the same for the game and its floors (they share this environment).</summary>
    private static string LlvmpipeThreads() =>
        Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } n ? $"llvmpipe threads {n}" : $"llvmpipe's own count of threads for {Environment.ProcessorCount} cores";

    /// <summary>
    /// Reads the pattern's first group with a point as the decimal mark, whatever the machine's
    /// culture. A missing figure throws with the whole output, so it cannot pass for a measurement
    /// of zero.
    /// </summary>
    private static double ParseDouble(string output, Regex pattern)
    {
        var m = pattern.Match(output);
        if (!m.Success) throw new InvalidOperationException($"no figure in:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Ties this bench to the bare program's wording: "idle: 0.12 cores" gives 0.12, and other
    /// wording makes ParseDouble throw.
    /// </summary>
    [GeneratedRegex(@"idle: ([\d.]+) cores")] private static partial Regex IdleCores();
}

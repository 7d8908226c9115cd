using System.Diagnostics;
using WardPals.Game.Autoplay;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Game.Testing;

namespace WardPals.Bench;

/// <summary>
/// The game headless on its real content, played by autoplay: what a frame's update plus draw list costs on each
/// screen, what it allocates, and the gen-0 collections over a round. The player's own work between frames is not
/// counted; while it sits still on arriving at a screen, nothing but the game runs (steady play).
/// </summary>
internal static class HeadlessRooms
{
    /// <summary>Frames after a switch counted apart from the screen's steady figures.</summary>
    private const int SwitchFrames = 5;

    private sealed class Figures
    {
        public readonly List<double> Ms = new();
        /// <summary>The first frames after a switch: the new screen is cloned and started there.</summary>
        public double SwitchMs;
        public long Bytes;
        public long SittingBytes;
        public int SittingFrames;
    }

    public static void Run(bool quick)
    {
        var folder = Directory.CreateTempSubdirectory("wardpals-bench-headless-").FullName;
        try
        {
            var options = new HostOptions { ContentRoot = ContentRoot.Locate(), DataFolder = folder, Random = new SystemRandom(1), Log = new Log { Record = false } };
            options.ComponentAssemblies.Add(GameAssembly.Components);
            options.StartTemplates.AddRange(GameAssembly.StartTemplates);
            using var game = TestDriver.Start(options);
            game.Scene.MainCamera.ViewportWidth = 1920;
            game.Scene.MainCamera.ViewportHeight = 1080;
            var player = new AutoPlayer(game.Scene, 1) { PauseOnArrival = 1f };
            var navigation = game.Scene.FindComponent<NavigationManager>()!;
            var screens = new Dictionary<string, Figures>();
            // A first round warms everything up (the JIT meets each screen's code there); the second is measured.
            int frames = 0, limit = quick ? 1200 : 60 * 60 * 20;
            while (!quick && player.RoundsDone == 0 && frames++ < limit)
            {
                player.BeforeFrame();
                game.Scene.Step(TestDriver.FrameTime);
                game.Scene.Draw.Build();
            }
            frames = 0;
            int rounds = player.RoundsDone;
            int gen0 = GC.CollectionCount(0), sittingGen0 = 0;
            var sw = new Stopwatch();
            string? last = null;
            int sinceSwitch = 0;
            while (player.RoundsDone == rounds && frames++ < limit)
            {
                player.BeforeFrame();
                string name = game.Services.Hub.FullScreenUp ? "Ad" : navigation.RunningScene?.Name ?? "none";
                if (!screens.TryGetValue(name, out var f)) screens[name] = f = new Figures();
                int g0 = GC.CollectionCount(0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                game.Scene.Step(TestDriver.FrameTime);
                game.Scene.Draw.Build();
                double ms = sw.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (name != last) { last = name; sinceSwitch = 0; }
                if (sinceSwitch++ < SwitchFrames) { f.SwitchMs = Math.Max(f.SwitchMs, ms); continue; }
                f.Ms.Add(ms);
                f.Bytes += bytes;
                if (player.SittingStill)
                {
                    f.SittingBytes += bytes;
                    f.SittingFrames++;
                    sittingGen0 += GC.CollectionCount(0) - g0;
                }
            }
            gen0 = GC.CollectionCount(0) - gen0;
            Console.WriteLine($"headless, autoplay at 1920x1080 ({(player.RoundsDone > rounds ? "a whole second round, after one to warm up" : $"the first {frames} frames")}): " +
                              "update + draw list per frame, bytes allocated per frame (all frames / sitting still)");
            foreach (var (name, f) in screens.OrderBy(kv => kv.Key))
            {
                if (f.Ms.Count == 0) continue;
                var (median, p99) = Stats(f.Ms);
                Console.WriteLine($"  {name,-20} median {median:0.000} ms, p99 {p99:0.000} ms (bar 0.3: {Verdict(p99 / 0.3)}); " +
                                  $"{f.Bytes / (double)f.Ms.Count:0} B/frame over {f.Ms.Count} frames, " +
                                  $"switching in {f.SwitchMs:0.00} ms at worst, " +
                                  $"{(f.SittingFrames > 0 ? $"{f.SittingBytes / (double)f.SittingFrames:0} B/frame sitting still" : "never sat still")}");
            }
            Console.WriteLine($"  gen-0 collections: {gen0} over the {frames} frames (the player's own garbage included), {sittingGen0} while it sat still (bar 0)");
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    internal static (double Median, double P99) Stats(List<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var s = values.OrderBy(v => v).ToList();
        return (s[s.Count / 2], s[Math.Min(s.Count - 1, (int)Math.Ceiling(s.Count * 0.99) - 1)]);
    }

    internal static string Verdict(double ofBar) => ofBar <= 1 ? "holds" : $"misses by {(ofBar - 1) * 100:F0}%";
}

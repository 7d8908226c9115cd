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
/// counted, and the sound card keeps no record of what played; while the player sits still on arriving at a
/// screen, nothing but the game runs (steady play). A frame that changes the screen (the tap or the timer that
/// builds the next one) and the few after it are the switch, counted apart.
/// </summary>
internal static class HeadlessRooms
{
    /// <summary>
    /// Frames after a switch counted apart from the screen's steady figures: a sixth of a second, which takes in the
    /// set-up every screen runs 0.1 s after it opens (its contents, its patient, its ticks).
    /// </summary>
    private const int SwitchFrames = 10;

    private sealed class Figures
    {
        public readonly List<double> Ms = new();
        /// <summary>The frame that switches and the first ones after it: the new screen is cloned, started and set up there.</summary>
        public double SwitchMs;
        public long Bytes;
        public long SittingBytes;
        public int SittingFrames;
        /// <summary>Steady frames that allocated anything, and the most one did (what a tap or a pop-up costs).</summary>
        public int AllocatingFrames;
        public long MostBytes;
    }

    public static void Run(bool quick)
    {
        var folder = Directory.CreateTempSubdirectory("wardpals-bench-headless-").FullName;
        try
        {
            WardPals.Platform.SceneTree.Scene? scene = null;
            var options = new HostOptions
            {
                ContentRoot = ContentRoot.Locate(), DataFolder = folder, Random = new SystemRandom(1), Log = new Log { Record = false },
                Audio = new SilentAudio(() => scene?.Clock.RealTime ?? 0),
            };
            options.ComponentAssemblies.Add(GameAssembly.Components);
            options.StartTemplates.AddRange(GameAssembly.StartTemplates);
            using var game = TestDriver.Start(options);
            scene = game.Scene;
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
            int gen0 = GC.CollectionCount(0), steadyGen0 = 0, sittingGen0 = 0;
            var sw = new Stopwatch();
            string? last = null;
            object? lastScreen = null;
            int sinceSwitch = 0;
            while (player.RoundsDone == rounds && frames++ < limit)
            {
                player.BeforeFrame();
                string name = ScreenName(game, navigation);
                var screen = navigation.RunningScene;
                if (!screens.TryGetValue(name, out var f)) screens[name] = f = new Figures();
                int g0 = GC.CollectionCount(0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                game.Scene.Step(TestDriver.FrameTime);
                game.Scene.Draw.Build();
                double ms = sw.Elapsed.TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                // A room played again after a mistake is a new screen of the same name: its building is a switch too.
                if (ScreenName(game, navigation) != name || navigation.RunningScene != screen) { f.SwitchMs = Math.Max(f.SwitchMs, ms); continue; }
                if (name != last || screen != lastScreen) { last = name; lastScreen = screen; sinceSwitch = 0; }
                if (sinceSwitch++ < SwitchFrames) { f.SwitchMs = Math.Max(f.SwitchMs, ms); continue; }
                f.Ms.Add(ms);
                f.Bytes += bytes;
                if (bytes > 0) { f.AllocatingFrames++; f.MostBytes = Math.Max(f.MostBytes, bytes); }
                steadyGen0 += GC.CollectionCount(0) - g0;
                if (player.SittingStill)
                {
                    f.SittingBytes += bytes;
                    f.SittingFrames++;
                    sittingGen0 += GC.CollectionCount(0) - g0;
                }
            }
            gen0 = GC.CollectionCount(0) - gen0;
            Console.WriteLine($"headless, autoplay at 1920x1080 ({(player.RoundsDone > rounds ? "a whole second round, after one to warm up" : $"the first {frames} frames")}): " +
                              "update + draw list per frame, bytes allocated per frame (all steady frames / sitting still), frames that allocated at all");
            foreach (var (name, f) in screens.OrderBy(kv => kv.Key))
            {
                if (f.Ms.Count == 0) continue;
                var (median, p99) = Stats(f.Ms);
                Console.WriteLine($"  {name,-20} median {median:0.000} ms, p99 {p99:0.000} ms (bar 0.3: {Verdict(p99 / 0.3)}); " +
                                  $"{f.Bytes / (double)f.Ms.Count:0} B/frame over {f.Ms.Count} frames, " +
                                  $"switching in {f.SwitchMs:0.00} ms at worst, " +
                                  $"{(f.SittingFrames > 0 ? $"{f.SittingBytes / (double)f.SittingFrames:0} B/frame sitting still" : "never sat still")}; " +
                                  $"{f.AllocatingFrames} allocated{(f.AllocatingFrames > 0 ? $", at most {f.MostBytes} B" : "")}");
            }
            Console.WriteLine($"  gen-0 collections: {gen0} over the {frames} frames (switches and the player's own garbage included), " +
                              $"{steadyGen0} in the game's steady frames, {sittingGen0} while it sat still (bar 0)");
        }
        finally { try { Directory.Delete(folder, recursive: true); } catch (IOException) { } }
    }

    private static string ScreenName(TestDriver game, NavigationManager navigation) =>
        game.Services.Hub.FullScreenUp ? "Ad" : navigation.RunningScene?.Name ?? "none";

    internal static (double Median, double P99) Stats(List<double> values)
    {
        if (values.Count == 0) return (0, 0);
        var s = values.OrderBy(v => v).ToList();
        return (s[s.Count / 2], s[Math.Min(s.Count - 1, (int)Math.Ceiling(s.Count * 0.99) - 1)]);
    }

    internal static string Verdict(double ofBar) => ofBar <= 1 ? "holds" : $"misses by {(ofBar - 1) * 100:F0}%";
}

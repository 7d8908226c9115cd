using System.Collections.Concurrent;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Tests;

/// <summary>The texture worker's hand-over and its fallbacks, over a context that makes texture names without GL.</summary>
public sealed class TextureWorkerTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    /// <summary>Records which thread did what, in order; a gate can hold a texture in the making.</summary>
    private sealed class FakeContext(bool binds = true, Func<int, int, uint>? make = null) : ITextureContext
    {
        private uint _next = 100;
        public readonly ConcurrentQueue<(string Step, int Thread)> Steps = new();
        public readonly ManualResetEventSlim Making = new(false);
        public ManualResetEventSlim? Gate;

        public bool Bind()
        {
            Steps.Enqueue(("bind", Environment.CurrentManagedThreadId));
            return binds;
        }

        public uint MakeEmpty(int width, int height)
        {
            Steps.Enqueue(($"make {width}x{height}", Environment.CurrentManagedThreadId));
            Making.Set();
            Gate?.Wait();
            return make?.Invoke(width, height) ?? Interlocked.Increment(ref _next);
        }

        public void Unbind() => Steps.Enqueue(("unbind", Environment.CurrentManagedThreadId));
        public void Dispose() => Steps.Enqueue(("dispose", Environment.CurrentManagedThreadId));
        public string[] Names => Steps.Select(s => s.Step).ToArray();
    }

    [Fact]
    public void A_texture_is_ordered_once_made_on_the_worker_and_handed_over_in_a_later_frame()
    {
        // Held in the making while it is asked for again, so the worker cannot finish it between two asks.
        var context = new FakeContext { Gate = new ManualResetEventSlim(false) };
        var freed = new List<uint>();
        var worker = TextureWorker.Start(context, freed.Add, new Log())!;
        Assert.NotNull(worker);

        // Asked again and again while on its way (a page a little taller is the same order): made once.
        Assert.False(worker.TryTake(2048, 1536, 512, out _, out _));
        Assert.False(worker.TryTake(2048, 1536, 512, out _, out _));
        Assert.False(worker.TryTake(2048, 1280, 512, out _, out _));
        context.Gate.Set();
        Assert.True(worker.WaitIdle(Limit));
        Assert.True(worker.TryTake(2048, 1280, 512, out uint page, out int height));
        Assert.Equal((101u, 1536), (page, height));
        Assert.False(worker.TryTake(2048, 1280, 512, out _, out _)); // taken: the next is ordered anew

        // One made and never taken goes after a while, on the window's thread.
        Assert.True(worker.WaitIdle(Limit));
        worker.Tick(1);
        Assert.Equal(1, worker.ReadyCount);
        worker.Tick(1 + TextureWorker.KeepFrames + 1);
        Assert.Equal(0, worker.ReadyCount);
        Assert.Equal(new[] { 102u }, freed);

        worker.Dispose();
        int window = Environment.CurrentManagedThreadId;
        var steps = context.Steps.ToArray();
        Assert.Equal(new[] { "bind", "make 2048x1536", "make 2048x1280", "unbind", "dispose" }, context.Names);
        // Bound, used and let go on the worker's own thread; destroyed on the window's, once let go.
        Assert.All(steps[..4], s => Assert.Equal(steps[0].Thread, s.Thread));
        Assert.NotEqual(window, steps[0].Thread);
        Assert.Equal(window, steps[4].Thread);
        Assert.Equal(2, worker.MadeCount);
    }

    [Fact]
    public void Closing_with_textures_in_flight_finishes_the_one_in_hand_frees_it_and_makes_no_more()
    {
        var context = new FakeContext { Gate = new ManualResetEventSlim(false) };
        var freed = new ConcurrentBag<uint>();
        var worker = TextureWorker.Start(context, freed.Add, new Log())!;
        worker.TryTake(1024, 1024, 0, out _, out _);
        worker.TryTake(2520, 1080, 0, out _, out _);
        worker.TryTake(2048, 2048, 0, out _, out _);
        Assert.True(context.Making.Wait(Limit));

        // The texture in the worker's hands is finished only once closing has begun.
        worker.Stopping = () => context.Gate.Set();
        worker.Dispose();

        Assert.Equal(new[] { 101u }, freed.ToArray());
        Assert.Equal(new[] { "bind", "make 1024x1024", "unbind", "dispose" }, context.Names);
        Assert.False(worker.Working);
        Assert.False(worker.TryTake(1024, 1024, 0, out _, out _));
    }

    [Fact]
    public void A_context_that_cannot_be_bound_gives_no_worker_and_is_destroyed()
    {
        var context = new FakeContext(binds: false);
        var log = new Log();
        Assert.Null(TextureWorker.Start(context, _ => { }, log));
        Assert.Equal(new[] { "bind", "dispose" }, context.Names);
        Assert.Contains(log.Entries, e => e.Message.Contains("made on the window's thread"));
    }

    public static TheoryData<string, Func<int, int, uint>> Refusals => new()
    {
        { "GL gave no texture", (_, _) => 0 },
        { "the call threw", (_, _) => throw new InvalidOperationException("lost context") },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_texture_the_worker_cannot_make_stops_it_for_good_with_one_warning(string why, Func<int, int, uint> make)
    {
        var log = new Log();
        var worker = TextureWorker.Start(new FakeContext(make: make), _ => { }, log)!;
        Assert.False(worker.TryTake(2048, 1024, 0, out _, out _));
        Assert.True(worker.WaitIdle(Limit), why);
        Assert.False(worker.TryTake(2048, 1024, 0, out _, out _));
        Assert.False(worker.Working); // the cache makes its own from here on
        Assert.False(worker.TryTake(1024, 1024, 0, out _, out _));
        Assert.Equal(0, worker.OnOrder);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("window's thread from now on"));
        worker.Dispose();
    }
}

/// <summary>A real worker in a real window: its texture draws what the window's thread put in it, and closing is clean.</summary>
public sealed class TextureWorkerWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-textureworker-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void A_texture_made_on_the_worker_draws_what_was_put_in_it_and_closing_frees_those_in_flight()
    {
        if (!DesktopProcess.CanOpenWindow && !DesktopProcess.WindowRequired)
            throw new SkipException("no X server and no Xvfb on this machine");
        var run = DesktopProcess.Run(new[] { "--check-textures", "--data-dir", _dir }, window: true, TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Contains("texture worker check: ok: drawn as filled", run.Output);
    }
}

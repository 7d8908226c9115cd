using System.Collections.Concurrent;
using System.Diagnostics;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Makes empty textures on a thread of its own, in a GL context shared with the window's. Under software GL a new
/// texture's memory is faulted in and cleared as it is made (6-12 ms for a page or a backdrop): made here, a switch's
/// frames keep that time, and the raster that needs the texture waits a frame or two longer, drawn meanwhile as art
/// on its way always is. Asked for a size it has not made, it orders one and says to wait; made textures not taken
/// within <see cref="KeepFrames"/> frames shown go. Everything it is handed or hands back is on the window's thread
/// except the making itself. Once it cannot make a texture it stops for good (<see cref="Working"/>), and the cache
/// makes its textures on the window's thread as before.
/// </summary>
public sealed class TextureWorker : IDisposable
{
    /// <summary>
    /// Frames shown, drawn or not, a made texture waits to be taken. A page laid out again a little larger orders
    /// anew, and the smaller one made for it is taken by nobody: counted in drawn frames, a still screen (a frame or
    /// two drawn a second) kept such textures for minutes. It outlasts the look for sparse pages (every 120 frames),
    /// which takes the page it ordered at its next look.
    /// </summary>
    public const int KeepFrames = 150;
    /// <summary>How long opening and closing wait for the thread; a GL call that never returns must not hang the game.</summary>
    private static readonly TimeSpan ThreadLimit = TimeSpan.FromSeconds(10);

    private readonly ITextureContext _context;
    private readonly Action<uint> _delete;
    private readonly Log _log;
    private readonly Thread _thread;
    private readonly ConcurrentQueue<(int W, int H)> _jobs = new();
    private readonly ConcurrentQueue<(uint Id, int W, int H)> _made = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly ManualResetEventSlim _bound = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private volatile bool _stop, _bindFailed;
    private int _queued;

    // The window's thread's side.
    private readonly List<(int W, int H)> _ordered = new();
    private readonly List<(uint Id, int W, int H, long Frame)> _ready = new();
    private long _frame;
    private bool _failed;

    private TextureWorker(ITextureContext context, Action<uint> delete, Log log)
    {
        _context = context;
        _delete = delete;
        _log = log;
        _thread = new Thread(Loop) { IsBackground = true, Name = "texture-maker" };
    }

    /// <summary>
    /// A worker bound to the context, or null (the context disposed, a line logged) when its thread cannot bind it.
    /// </summary>
    /// <param name="delete">Frees a texture on the window's thread (made textures left unused, those left at closing).</param>
    public static TextureWorker? Start(ITextureContext context, Action<uint> delete, Log log)
    {
        var worker = new TextureWorker(context, delete, log);
        worker._thread.Start();
        if (worker._bound.Wait(ThreadLimit) && !worker._bindFailed) return worker;
        log.Info("textures: the worker's GL context could not be made current; textures are made on the window's thread");
        worker.Stop();
        return null;
    }

    /// <summary>False once a texture could not be made there: the caller then makes its own.</summary>
    public bool Working => !_failed && !_stop;
    /// <summary>Textures made on the worker so far, sizes on order now, and made ones waiting to be taken.</summary>
    public int MadeCount { get; private set; }
    public int OnOrder => _ordered.Count;
    public int ReadyCount => _ready.Count;
    /// <summary>What the made ones waiting to be taken hold (four bytes a pixel).</summary>
    public long ReadyBytes => _ready.Sum(r => r.W * (long)r.H * 4);

    /// <summary>
    /// A made texture as wide as asked and from h to h + <paramref name="extraRows"/> tall (the lowest such), or false:
    /// one of w x h is then on order (ordered now unless it already was), to be taken in a later frame.
    /// </summary>
    public bool TryTake(int w, int h, int extraRows, out uint id, out int height)
    {
        Collect();
        int best = -1;
        for (int i = 0; i < _ready.Count; i++)
            if (_ready[i].W == w && _ready[i].H >= h && _ready[i].H <= h + extraRows && (best < 0 || _ready[i].H < _ready[best].H)) best = i;
        if (best >= 0)
        {
            (id, height) = (_ready[best].Id, _ready[best].H);
            _ready.RemoveAt(best);
            return true;
        }
        (id, height) = (0, 0);
        if (!Working) return false;
        foreach (var (ow, oh) in _ordered)
            if (ow == w && oh >= h && oh <= h + extraRows) return false;
        _ordered.Add((w, h));
        _idle.Reset();
        Interlocked.Increment(ref _queued);
        _jobs.Enqueue((w, h));
        _signal.Release();
        return false;
    }

    /// <summary>Starts a frame shown (drawn or not): frees made textures nobody took in time.</summary>
    public void Tick(long frame)
    {
        _frame = frame;
        Collect();
        for (int i = _ready.Count - 1; i >= 0; i--)
        {
            if (frame - _ready[i].Frame <= KeepFrames) continue;
            _delete(_ready[i].Id);
            _ready.RemoveAt(i);
        }
    }

    /// <summary>Takes in what the thread has made since.</summary>
    private void Collect()
    {
        while (_made.TryDequeue(out var m))
        {
            _ordered.Remove((m.W, m.H));
            if (m.Id == 0)
            {
                if (!_failed) _log.Warning($"textures: the worker could not make a {m.W}x{m.H} texture; textures are made on the window's thread from now on");
                _failed = true;
                continue;
            }
            MadeCount++;
            _ready.Add((m.Id, m.W, m.H, _frame));
        }
    }

    /// <summary>Called as closing begins, once the thread is told to stop (tests hold a texture in the making till then).</summary>
    public Action? Stopping { get; set; }

    /// <summary>Waits until everything ordered has been made (tests and the check; frames never wait on it).</summary>
    public bool WaitIdle(TimeSpan limit) => _idle.Wait(limit);

    private void Loop()
    {
        bool bound = false;
        try
        {
            bound = _context.Bind();
            _bindFailed = !bound;
        }
        catch (Exception e)
        {
            _bindFailed = true;
            _log.Warning($"textures: binding the worker's GL context failed: {e.Message}");
        }
        _bound.Set();
        if (!bound) return;
        try
        {
            while (true)
            {
                _signal.Wait();
                if (_stop) break;
                if (!_jobs.TryDequeue(out var job)) continue;
                uint id;
                try { id = _context.MakeEmpty(job.W, job.H); }
                catch (Exception e)
                {
                    _log.Warning($"textures: making a {job.W}x{job.H} texture on the worker failed: {e.Message}");
                    id = 0;
                }
                if (id != 0) TextureMaking.MadeOnWorker(job.W, job.H);
                _made.Enqueue((id, job.W, job.H));
                if (Interlocked.Decrement(ref _queued) == 0) _idle.Set();
            }
        }
        finally
        {
            try { _context.Unbind(); }
            catch (Exception e) { _log.Warning($"textures: letting the worker's GL context go failed: {e.Message}"); }
        }
    }

    /// <summary>Ends the thread (after the texture in its hands), then its context; true when it ended in time.</summary>
    private bool Stop()
    {
        _stop = true;
        Stopping?.Invoke();
        _signal.Release();
        bool ended = _thread.Join(ThreadLimit);
        // A context still current on a stuck thread is left to the process's end: destroying it under a GL call
        // would take the game down, and the window's context goes regardless.
        if (ended) _context.Dispose();
        else _log.Warning($"textures: the worker was still making a texture {ThreadLimit.TotalSeconds:0} s after closing began; its GL context is left to the process's end");
        return ended;
    }

    /// <summary>
    /// On the window's thread, before the window closes: waits for the thread, destroys its context, and frees every
    /// texture it made that nobody took (those in flight included: they are made by the time the thread ends).
    /// </summary>
    public void Dispose()
    {
        if (_stop) return;
        bool ended = Stop();
        if (!ended) return;
        Collect();
        foreach (var r in _ready) _delete(r.Id);
        _ready.Clear();
        _ordered.Clear();
        _signal.Dispose();
    }
}

using System.Collections.Concurrent;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Makes fonts on a thread of its own (rasterising the glyphs and packing the atlas, which take milliseconds at big
/// sizes), so a screen switch or a growing pop-up does not wait for them; the window's thread only sends the finished
/// atlas to the GPU. A size asked for in passing that nobody wants any more by its turn is skipped.
/// </summary>
public sealed class FontBuilder : IDisposable
{
    /// <summary>A size not wanted for this many frames by the time its turn comes is not made (a tween passed it).</summary>
    public const int StaleAfterFrames = 3;

    private readonly record struct Job((int Size, string Glyphs) Key, int[] Codepoints, bool Ahead);

    private readonly byte[] _fileData;
    private readonly Func<long> _frame;
    private readonly Func<(int, string), long> _lastWanted;
    private readonly ConcurrentQueue<Job> _jobs = new();
    private readonly ConcurrentQueue<((int Size, string Glyphs) Key, PreparedFont? Font)> _done = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _thread;
    private int _pending, _skipped;
    private bool _working;

    /// <param name="frame">The window's frame count now.</param>
    /// <param name="lastWanted">The frame a size was last drawn with a stand-in (read from this thread, so it must be safe to).</param>
    public FontBuilder(byte[] fileData, Func<long> frame, Func<(int, string), long> lastWanted)
    {
        _fileData = fileData;
        _frame = frame;
        _lastWanted = lastWanted;
        _thread = new Thread(Loop) { IsBackground = true, Name = "font-builder" };
        _thread.Start();
    }

    /// <summary>Sizes asked for and not yet taken back with <see cref="TryTake"/>.</summary>
    public int Pending => Volatile.Read(ref _pending);
    /// <summary>Sizes not made because nobody wanted them any more by their turn.</summary>
    public int Skipped => Volatile.Read(ref _skipped);

    /// <param name="ahead">Made ahead for a screen still to come: made whatever is drawn meanwhile.</param>
    public void Ask((int Size, string Glyphs) key, int[] codepoints, bool ahead)
    {
        Interlocked.Increment(ref _pending);
        _jobs.Enqueue(new Job(key, codepoints, ahead));
        _signal.Release();
    }

    /// <summary>A finished size (null font: skipped or the file gave no glyphs); the caller owns the prepared font.</summary>
    public bool TryTake(out (int Size, string Glyphs) key, out PreparedFont? font)
    {
        if (!_done.TryDequeue(out var done)) { (key, font) = (default, null); return false; }
        Interlocked.Decrement(ref _pending);
        (key, font) = done;
        return true;
    }

    /// <summary>Waits until nothing is pending (tests and start-up only).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (_jobs.Count > 0 || Volatile.Read(ref _working))
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Loop()
    {
        _ = BackgroundPriority.LowerThisThread(); // the raster workers say so when it cannot be had
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try { _signal.Wait(token); }
            catch (OperationCanceledException) { return; }
            Volatile.Write(ref _working, true);
            if (_jobs.TryDequeue(out var job))
            {
                PreparedFont? font = null;
                if (!job.Ahead && _frame() - _lastWanted(job.Key) > StaleAfterFrames) Interlocked.Increment(ref _skipped);
                else font = FontAtlas.Prepare(_fileData, job.Key.Size, job.Codepoints);
                _done.Enqueue((job.Key, font));
            }
            Volatile.Write(ref _working, false);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join(2000);
        while (_done.TryDequeue(out var done))
            if (done.Font != null) FontAtlas.Discard(done.Font);
    }
}

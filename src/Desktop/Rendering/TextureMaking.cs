using System.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Textures made on the window's thread, and what making them took: under software GL a new texture's memory is
/// faulted in and cleared, a millisecond or so a megabyte, so the bench's switch figures say how many a frame made.
/// </summary>
public static class TextureMaking
{
    public static int Count { get; private set; }
    public static long Bytes { get; private set; }
    public static double Milliseconds { get; private set; }

    /// <summary>Runs <paramref name="make"/> (which makes a w x h texture) and counts it.</summary>
    public static T Timed<T>(int width, int height, int bytesPerPixel, Func<T> make)
    {
        long start = Stopwatch.GetTimestamp();
        var made = make();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Count++;
        Bytes += width * (long)height * bytesPerPixel;
        Milliseconds += ms;
        return made;
    }

    private static int _onWorker;
    private static long _bytesOnWorker;

    /// <summary>Textures made on the texture worker's thread instead, and what they hold.</summary>
    public static int CountOnWorker => Volatile.Read(ref _onWorker);
    public static long BytesOnWorker => Interlocked.Read(ref _bytesOnWorker);

    /// <summary>Counts a w x h texture made on the texture worker (any thread may call it).</summary>
    public static void MadeOnWorker(int width, int height)
    {
        Interlocked.Increment(ref _onWorker);
        Interlocked.Add(ref _bytesOnWorker, width * (long)height * 4);
    }
}

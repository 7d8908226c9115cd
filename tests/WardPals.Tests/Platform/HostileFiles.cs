using System.Runtime.InteropServices;
using System.Text;

namespace WardPals.Tests.Platform;

/// <summary>
/// What someone may leave where the game keeps its files, made small on disk: huge files are sparse (a hole of
/// zeros, no line breaks) with real lines only where a case needs them.
/// </summary>
internal static class HostileFiles
{
    public const long Gigabyte = 1L << 30;

    /// <summary>The cases, by name, for theories: each makes its thing at the path.</summary>
    public static readonly string[] Kinds = { "named pipe", "folder", "20 MB of lines", "1 GB ending in lines", "1 GB without line breaks" };

    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe": Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "20 MB of lines": Lines(path, 20 * 1024 * 1024); break;
            case "1 GB ending in lines": Sparse(path, Gigabyte, "{\"name\":\"old\"}\n{\"name\":\"older\"}\n"); break;
            case "1 GB without line breaks": Sparse(path, Gigabyte, ""); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static bool IsRegular(string kind) => kind is not ("named pipe" or "folder");

    public static void Fifo(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>A hole of the given size, then the tail (which may be empty): megabytes at most on disk.</summary>
    public static void Sparse(string path, long size, string tail)
    {
        var bytes = Encoding.UTF8.GetBytes(tail);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.SetLength(size - bytes.Length);
        fs.Seek(0, SeekOrigin.End);
        fs.Write(bytes);
    }

    /// <summary>Real short JSON lines up to the size, the kind a trim that goes line by line is slow on.</summary>
    public static void Lines(string path, long size)
    {
        var block = new StringBuilder();
        for (int i = 0; block.Length < 64 * 1024; i++) block.Append("{\"name\":\"tap\",\"parameters\":{\"n\":\"").Append(i % 1000).Append("\"}}\n");
        var bytes = Encoding.UTF8.GetBytes(block.ToString());
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        for (long written = 0; written + bytes.Length <= size; written += bytes.Length) fs.Write(bytes);
    }

    /// <summary>
    /// Runs the step on another thread and fails if it has not finished in a long while: a read that waits on a
    /// pipe, or a trim that goes through a gigabyte, would hold the test for ever rather than fail it.
    /// </summary>
    public static T Finishes<T>(Func<T> step, string what)
    {
        var run = Task.Run(step);
        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), $"{what} did not finish within a minute: it is blocked or far too slow");
        return run.Result;
    }

    public static void Finishes(Action step, string what) => Finishes(() => { step(); return 0; }, what);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace WardPals.Platform.Storage;

/// <summary>
/// Opens the game's own files in the user's folders only when they are regular files, and reads them with a cap.
/// Someone may put anything at those paths: a named pipe (opening it waits for a writer), a device that never ends,
/// a folder, or a file of gigabytes. The path is looked at first, then opened without waiting (so a pipe swapped
/// in between cannot block), and what was opened is looked at again before a byte is read.
/// </summary>
public static class RegularFile
{
    /// <summary>Opens for reading. Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="IOException"/> when it is not a regular file.</summary>
    public static FileStream OpenRead(string path) => new(Open(path, write: false), FileAccess.Read, bufferSize: 0);

    /// <summary>Opens an existing regular file for writing at its end, or makes a new one.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (FileKind.Of(path) == FileKindValue.Missing)
        {
            try { return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize: 0); }
            catch (IOException) when (FileKind.Of(path) != FileKindValue.Missing) { } // made by someone else meanwhile
        }
        var fs = new FileStream(Open(path, write: true), FileAccess.Write, bufferSize: 0);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>
    /// Opens for reading as a stream, for a reader that takes the file a piece at a time rather than whole: an
    /// <see cref="IOException"/> when it holds more than <paramref name="cap"/> bytes, at once, or once more than that
    /// has been read (the file may grow while it is read).
    /// </summary>
    public static Stream OpenRead(string path, long cap)
    {
        var fs = OpenRead(path);
        if (fs.Length <= cap) return new CappedRead(fs, path, cap);
        fs.Dispose();
        throw TooLarge(path, cap);
    }

    /// <summary>The whole file; an <see cref="IOException"/> when it holds more than <paramref name="cap"/> bytes, without reading them.</summary>
    public static byte[] ReadAll(string path, long cap)
    {
        cap = Math.Clamp(cap, 0, Array.MaxLength - 1);
        using var fs = OpenRead(path);
        if (fs.Length > cap) throw TooLarge(path, cap);
        using var buffer = new MemoryStream((int)Math.Min(fs.Length, cap));
        var chunk = new byte[(int)Math.Clamp(cap + 1, 1, 64 * 1024)];
        int n;
        // The file may grow while it is read: the cap holds for what is read, not only for what the size said.
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, cap + 1 - buffer.Length))) > 0)
        {
            if (buffer.Length + n > cap) throw TooLarge(path, cap);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    private static IOException TooLarge(string path, long cap) => new($"it is larger than {cap} bytes");

    private sealed class CappedRead(FileStream inner, string path, long cap) : Stream
    {
        private long _read;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // One byte past the cap is asked for, so a file that grew is found out rather than read short.
            int n = inner.Read(buffer[..(int)Math.Min(buffer.Length, cap + 1 - _read)]);
            _read += n;
            if (_read > cap) throw TooLarge(path, cap);
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    private static SafeFileHandle Open(string path, bool write)
    {
        var kind = FileKind.Of(path);
        if (kind == FileKindValue.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (kind != FileKindValue.Regular) throw NotRegular(path, kind);
        if (!OpenFlags.Known)
            return File.OpenHandle(path, FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite);

        SafeFileHandle handle;
        try { handle = Native.OpenNonBlocking(path, write); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.OpenHandle(path, FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite);
        }
        var opened = Native.KindOf(handle);
        if (opened != FileKindValue.Regular)
        {
            handle.Dispose();
            throw NotRegular(path, opened);
        }
        return handle;
    }

    private static IOException NotRegular(string path, FileKindValue kind) =>
        new($"it is {FileKind.Describe(kind)}, not a regular file");

    /// <summary>The open flags that differ between systems; elsewhere the look before opening is all there is.</summary>
    private static class OpenFlags
    {
        public static readonly bool Known = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();
        public const int WriteOnly = 0x1;
        public static readonly int NonBlock = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
        public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
        public static readonly int NoControllingTerminal = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;
    }

    private static class Native
    {
        public static SafeFileHandle OpenNonBlocking(string path, bool write)
        {
            int flags = (write ? OpenFlags.WriteOnly : 0) | OpenFlags.NonBlock | OpenFlags.CloseOnExec | OpenFlags.NoControllingTerminal;
            int fd = open(path, flags);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                var why = Marshal.GetPInvokeErrorMessage(errno);
                // EACCES and EPERM are the same on every Unix.
                if (errno is 13 or 1) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied ({why}).");
                throw new IOException($"it cannot be opened: {why}");
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        public static FileKindValue KindOf(SafeFileHandle handle)
        {
            // The runtime's portable stat record, as FileKind reads it: flags, then mode.
            var status = new byte[512];
            if (FStat(handle, status) != 0) return FileKindValue.Other;
            return FileKind.FromMode(BitConverter.ToInt32(status, 4));
        }

        [DllImport("libc", SetLastError = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
        private static extern int FStat(SafeFileHandle fd, byte[] status);
    }
}

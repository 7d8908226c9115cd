using System.Runtime.InteropServices;

namespace WardPals.Platform.Storage;

public enum FileKindValue { Missing, Regular, Directory, Pipe, CharacterDevice, BlockDevice, Socket, Other }

/// <summary>
/// What sits at a path, following links, found without opening it: opening a named pipe waits for a writer, and a
/// device may never end, so a store looks before it reads.
/// </summary>
public static class FileKind
{
    public static FileKindValue Of(string path)
    {
        if (Directory.Exists(path)) return FileKindValue.Directory;
        if (!File.Exists(path)) return FileKindValue.Missing;
        if (OperatingSystem.IsWindows())
            return File.GetAttributes(path).HasFlag(FileAttributes.Device) ? FileKindValue.Other : FileKindValue.Regular;
        try
        {
            // The runtime's own portable stat: its record starts with two 32-bit fields, flags and mode, on every Unix.
            var status = new byte[512];
            if (Native.Stat(path, status) != 0) return FileKindValue.Missing; // a link that points at nothing
            return FromMode(BitConverter.ToInt32(status, 4));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return FileKindValue.Regular; // readers still cap what they read
        }
    }

    /// <summary>The kind that a Unix file mode's type bits say.</summary>
    public static FileKindValue FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKindValue.Regular,
        0x4000 => FileKindValue.Directory,
        0x1000 => FileKindValue.Pipe,
        0x2000 => FileKindValue.CharacterDevice,
        0x6000 => FileKindValue.BlockDevice,
        0xC000 => FileKindValue.Socket,
        _ => FileKindValue.Other,
    };

    public static string Describe(FileKindValue kind) => kind switch
    {
        FileKindValue.Directory => "a folder",
        FileKindValue.Pipe => "a named pipe",
        FileKindValue.CharacterDevice => "a character device",
        FileKindValue.BlockDevice => "a block device",
        FileKindValue.Socket => "a socket",
        FileKindValue.Missing => "missing",
        FileKindValue.Regular => "a regular file",
        _ => "not a regular file",
    };

    private static class Native
    {
        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
    }
}

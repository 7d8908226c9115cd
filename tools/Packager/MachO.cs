using System.Buffers.Binary;

namespace Packager;

/// <summary>
/// Whether a macOS binary carries a code signature. Apple silicon runs no unsigned code, not even with an
/// ad-hoc signature missing, so every binary of the bundle is looked at (each architecture of a universal one).
/// </summary>
public static class MachO
{
    private const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE;
    private const uint CodeSignatureCommand = 0x1D;

    /// <summary>True or false for a Mach-O file; null for anything else.</summary>
    public static bool? IsSigned(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length < 8) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes) == FatMagic)
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4));
            if (count is <= 0 or > 16 || bytes.Length < 8 + 20 * count) return null;
            for (int i = 0; i < count; i++)
            {
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 20 * i + 8));
                int size = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(8 + 20 * i + 12));
                if (offset < 0 || size < 32 || (long)offset + size > bytes.Length) return null;
                if (ThinIsSigned(bytes.AsSpan(offset, size)) != true) return false;
            }
            return true;
        }
        return ThinIsSigned(bytes);
    }

    private static bool? ThinIsSigned(ReadOnlySpan<byte> image)
    {
        if (image.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(image) != Magic64) return null;
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(image[16..]);
        int at = 32;
        for (int i = 0; i < commands && at + 8 <= image.Length; i++)
        {
            uint command = BinaryPrimitives.ReadUInt32LittleEndian(image[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image[(at + 4)..]);
            if (command == CodeSignatureCommand) return true;
            if (size < 8) return null;
            at += size;
        }
        return false;
    }
}

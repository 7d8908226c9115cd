using System.Reflection.PortableExecutable;
using System.Text;

namespace Packager;

/// <summary>What a person sees of a Windows program before it runs: its subsystem, its icon, its version details.</summary>
public sealed record WindowsExe(Subsystem Subsystem, IReadOnlySet<int> ResourceTypes, string VersionStrings)
{
    public const int Icon = 3, IconGroup = 14, Version = 16;

    public static WindowsExe Read(string file)
    {
        using var stream = File.OpenRead(file);
        using var pe = new PEReader(stream);
        var headers = pe.PEHeaders;
        var subsystem = headers.PEHeader!.Subsystem;
        var types = new HashSet<int>();
        var strings = "";
        var table = headers.PEHeader.ResourceTableDirectory;
        if (table.Size > 0 && headers.TryGetDirectoryOffset(table, out int offset))
        {
            stream.Position = offset;
            var rsrc = new byte[table.Size];
            stream.ReadExactly(rsrc);
            // The root directory lists one entry per resource type: a 16-byte header, then 8-byte entries.
            int named = BitConverter.ToUInt16(rsrc, 12), ids = BitConverter.ToUInt16(rsrc, 14);
            for (int i = 0; i < named + ids; i++)
            {
                uint id = BitConverter.ToUInt32(rsrc, 16 + i * 8);
                if ((id & 0x8000_0000) == 0) types.Add((int)id);
            }
            // The version block's strings are UTF-16; reading the whole section as such is enough to find them.
            strings = Encoding.Unicode.GetString(rsrc);
        }
        return new WindowsExe(subsystem, types, strings);
    }

    /// <summary>What is missing for a finished Windows program, or nothing.</summary>
    public IEnumerable<string> Faults(string product, string version)
    {
        if (Subsystem != Subsystem.WindowsGui) yield return $"the program's subsystem is {Subsystem}, not a GUI program";
        if (!ResourceTypes.Contains(Icon) || !ResourceTypes.Contains(IconGroup)) yield return "the program has no icon";
        if (!ResourceTypes.Contains(Version)) yield return "the program has no version details";
        else if (!VersionStrings.Contains(product, StringComparison.Ordinal) || !VersionStrings.Contains(version, StringComparison.Ordinal))
            yield return $"the version details do not name {product} {version}";
    }
}

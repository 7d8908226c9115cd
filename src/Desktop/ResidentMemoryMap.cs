using System.Globalization;

namespace WardPals.Desktop;

/// <summary>
/// Resident memory by mapping, from /proc/self/smaps: each library's file by name, the C heap, and anonymous memory
/// (the GC's heap, textures under software GL, thread stacks). For the bench's account of where memory goes; empty
/// where there is no such file.
/// </summary>
public static class ResidentMemoryMap
{
    /// <summary>The largest <paramref name="top"/> mappings by resident MiB, "libLLVM.so.19.1 43.3, anon 93.8, ...".</summary>
    public static string Summary(int top = 12)
    {
        const string File = "/proc/self/smaps";
        if (!System.IO.File.Exists(File)) return "";
        var kib = new Dictionary<string, long>(StringComparer.Ordinal);
        string current = "anon";
        try
        {
            foreach (var line in System.IO.File.ReadLines(File))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                    current = NameOf(line);
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                    kib[current] = kib.GetValueOrDefault(current) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return ""; }
        return string.Join(", ", kib.OrderByDescending(kv => kv.Value).Take(top)
                                    .Select(kv => $"{kv.Key} {(kv.Value / 1024.0).ToString("0.0", CultureInfo.InvariantCulture)}"));
    }

    /// <summary>A mapping's header line: address range, permissions, offset, device, inode, then the path if any.</summary>
    private static string NameOf(string header)
    {
        var fields = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6) return "anon";
        string path = fields[5].Trim();
        // The runtime's compiled code lives in a double-mapped memory file.
        if (path.StartsWith("/memfd:", StringComparison.Ordinal)) return "memfd (JIT code)";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm", StringComparison.Ordinal)) return "shm";
        if (path.StartsWith('[')) return path.StartsWith("[stack", StringComparison.Ordinal) ? "[stack]" : path;
        return Path.GetFileName(path);
    }
}

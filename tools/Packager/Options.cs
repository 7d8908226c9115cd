/*
 * Reads the command line into the set of platforms to package, the output folder and whether to
 * keep the work folder. Parse is the only way the properties get set, and null from it means the
 * caller should stop, as the message has been printed. A Platform ties the name used on the
 * command line to the runtime identifier for dotnet publish and the Kind that picks the package
 * layout.
 */
namespace Packager;

public enum Kind { Windows, MacOS, Linux }

public sealed record Platform(string Name, string Rid, Kind Kind);

/// <summary>What tools/package.sh was asked for.</summary>
public sealed class Options
{
    public static readonly Platform[] All =
    {
        new("windows", "win-x64", Kind.Windows),
        new("macos", "osx-arm64", Kind.MacOS),
        new("linux", "linux-x64", Kind.Linux),
    };

    public string? Output { get; private set; }
    public List<Platform> Platforms { get; } = new();
    public bool KeepWork { get; private set; }

    private const string Usage = """
        Usage: tools/package.sh [--out DIR] [--only windows,macos,linux] [--keep-work]
          --out DIR     where the packages go (default artifacts/packages)
          --only LIST   make only these packages (default all three)
          --keep-work   keep the published and staged folders in artifacts/package-work
        """;

    /// <summary>The options, or null after printing what was wrong.</summary>
    public static Options? Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                // The guard keeps args[++i] in range; an option given last without its value falls
                // through to the default case and is refused.
                case "--out" when i + 1 < args.Count:
                    o.Output = args[++i];
                    break;
                case "--only" when i + 1 < args.Count:
                    foreach (var name in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        var platform = All.FirstOrDefault(p => p.Name == name || p.Rid == name);
                        if (platform == null) return Fail($"no package for '{name}' (windows, macos or linux)");
                        // Platforms compare by value, so "linux,linux-x64" adds one entry.
                        // Repeated --only options add up.
                        if (!o.Platforms.Contains(platform)) o.Platforms.Add(platform);
                    }
                    break;
                case "--keep-work":
                    o.KeepWork = true;
                    break;
                // Help also returns null, so the caller ends with the same exit code as for a
                // wrong option.
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return null;
                default:
                    return Fail($"unknown option '{args[i]}'");
            }
        }
        // Also reached by a list with no names in it, such as "--only ,", which therefore means
        // all platforms.
        if (o.Platforms.Count == 0) o.Platforms.AddRange(All);
        return o;
    }

    private static Options? Fail(string message)
    {
        Console.Error.WriteLine($"package: {message}\n\n{Usage}");
        return null;
    }
}

/*
 * Turns the dependency file of a published folder into the text of its third-party notices, in two
 * calls. Libraries picks the entries that ship and reads each one's package folder into a
 * ShippedLibrary; Write then lays those records out as a list, one section per library and a last
 * one for the font. A package or licence that cannot be found does not throw: it becomes a line in
 * the faults list, and the caller must look at that list, because the returned records or text are
 * then incomplete.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Xml.Linq;

namespace Packager;

/// <summary>One library that ships in a published folder, as the packages it came from describe it.</summary>
public sealed record ShippedLibrary(string Id, string Version, string? LicenceExpression, string? Copyright, string? ProjectUrl,
    string? LicenceFile, string? NoticesFile);

/// <summary>
/// THIRD-PARTY-NOTICES for one published folder: every library its dependency file lists for the platform, with its
/// licence text (the package's own file, or the standard text of the licence its package names), the notices its
/// package passes on (Skia's, HarfBuzz's, the .NET runtime's) and the font's licence. A library whose licence cannot
/// be found stops the packaging, so a new dependency cannot ship without its notice.
/// </summary>
public static class Notices
{
    /// <summary>The libraries of the platform target of <paramref name="depsJson"/>, found in the package folders.</summary>
    public static List<ShippedLibrary> Libraries(string depsJson, IReadOnlyList<string> packageRoots, out List<string> faults)
    {
        faults = new List<string>();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(depsJson));
        // An entry has the same name in both tables: "libraries" tells its type, the target tells
        // which files it brings. Both lookups use GetProperty, so a file without these tables
        // throws.
        var libraries = doc.RootElement.GetProperty("libraries");
        // The platform's target ("...NETCoreApp,Version=v10.0/linux-x64") lists only what this platform ships.
        var target = doc.RootElement.GetProperty("targets").EnumerateObject().Last().Value;
        var list = new List<ShippedLibrary>();
        foreach (var entry in target.EnumerateObject())
        {
            var type = libraries.GetProperty(entry.Name).GetProperty("type").GetString();
            if (type == "project") continue;
            // An entry that lists neither managed nor native files for this platform counts as not
            // shipped and gets no notice.
            bool ships = entry.Value.TryGetProperty("runtime", out _) || entry.Value.TryGetProperty("native", out _);
            if (!ships) continue;
            var slash = entry.Name.IndexOf('/');
            var id = entry.Name[..slash];
            var version = entry.Name[(slash + 1)..];
            // The dependency file puts "runtimepack." before the id of a runtime package, but its
            // folder lacks that prefix: "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64" is
            // looked up as "Microsoft.NETCore.App.Runtime.linux-x64".
            var packageId = type == "runtimepack" && id.StartsWith("runtimepack.", StringComparison.Ordinal) ? id["runtimepack.".Length..] : id;
            // NuGet's global folder stores ids in lower case, which matters on a case-sensitive
            // file system. Roots are tried in their given order and the first that has the package
            // wins.
            var folder = packageRoots.Select(r => Path.Combine(r, packageId.ToLowerInvariant(), version)).FirstOrDefault(Directory.Exists);
            if (folder == null)
            {
                // Going on after a fault lets one run report every missing package.
                faults.Add($"{packageId} {version} is not in the package folders ({string.Join(", ", packageRoots)})");
                continue;
            }
            list.Add(Describe(packageId, version, folder));
        }
        return list;
    }

    private static ShippedLibrary Describe(string id, string version, string folder)
    {
        string? expression = null, copyright = null, url = null, authors = null;
        var nuspec = Directory.GetFiles(folder, "*.nuspec").FirstOrDefault();
        if (nuspec != null)
        {
            var meta = XDocument.Load(nuspec).Root?.Elements().FirstOrDefault(e => e.Name.LocalName == "metadata");
            // Elements are compared by local name because the XML namespace of a .nuspec differs
            // with its schema; a lookup by plain name would find nothing.
            string? Field(string name) => meta?.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim();
            var licence = meta?.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
            // A licence of another type, such as "file", leaves the expression null, so
            // LicenceText then depends on a licence file found in the folder.
            if (licence?.Attribute("type")?.Value == "expression") expression = licence.Value.Trim();
            copyright = Field("copyright");
            url = Field("projectUrl");
            authors = Field("authors");
        }
        if (string.IsNullOrEmpty(copyright) && !string.IsNullOrEmpty(authors)) copyright = $"Copyright (c) {authors} and contributors";
        // Matches by prefix whatever the case, so both LICENSE.txt and license.md count. Sorting
        // first makes the choice the same on each machine when several files match.
        string? Find(string prefix) => Directory.GetFiles(folder)
            .Where(f => Path.GetFileName(f).StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).FirstOrDefault();
        return new ShippedLibrary(id, version, expression, copyright, url, Find("LICENSE"), Find("THIRD-PARTY-NOTICES"));
    }

    /// <summary>The notices file, or the faults that keep it from being whole.</summary>
    public static string Write(IReadOnlyList<ShippedLibrary> libraries, string textsFolder, string fontLicenceFile, out List<string> faults)
    {
        faults = new List<string>();
        var sb = new StringBuilder();
        sb.Append("""
            Ward Pals: third-party software notices

            Ward Pals ships the libraries below. Each is listed with its version and
            licence; the licence texts and the notices the libraries pass on follow.
            The game's own code, art and sounds are under its MIT licence (LICENSE.txt).


            """);
        // The summary uses the same order as the sections below, so the two can be read side by
        // side.
        foreach (var lib in libraries.OrderBy(l => l.Id, StringComparer.OrdinalIgnoreCase))
            sb.Append("  ").Append($"{lib.Id} {lib.Version}{Describe(lib.Id)}".PadRight(64)).Append(lib.LicenceExpression ?? "see below").Append('\n');
        sb.Append("  ").Append("Quicksand Bold (the font)".PadRight(64)).Append("OFL-1.1\n");

        // Maps the hash of a notices text to the id of the first library that passed it on, so a
        // long text shared by several packages is printed once.
        var noticesSeen = new Dictionary<string, string>();
        foreach (var lib in libraries.OrderBy(l => l.Id, StringComparer.OrdinalIgnoreCase))
        {
            Section(sb, $"{lib.Id} {lib.Version}" + (lib.ProjectUrl != null ? $"  ({lib.ProjectUrl})" : ""));
            var licence = LicenceText(lib, textsFolder);
            if (licence == null)
            {
                // The section's title is already written by now; the continue leaves the section
                // empty and skips the library's notices too.
                faults.Add($"{lib.Id} {lib.Version}: no licence file in its package and no standard text for '{lib.LicenceExpression ?? "(none named)"}'");
                continue;
            }
            sb.Append(licence.TrimEnd()).Append('\n');
            // Notices kept in the repository rather than in the package: for Raylib-cs this is
            // notices/raylib-cs.txt. Having no such file is normal and no fault.
            var extra = Path.Combine(textsFolder, "notices", lib.Id.ToLowerInvariant() + ".txt");
            if (File.Exists(extra)) sb.Append('\n').Append(File.ReadAllText(extra).TrimEnd()).Append('\n');
            if (lib.NoticesFile != null)
            {
                var text = File.ReadAllText(lib.NoticesFile);
                // The hash covers the text exactly as read, so copies that differ only in line
                // endings count as different and are both printed.
                var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
                if (noticesSeen.TryGetValue(hash, out var first))
                    sb.Append($"\nThe third-party notices that {lib.Id} passes on are the same as those of {first}, above.\n");
                else
                {
                    noticesSeen[hash] = lib.Id;
                    sb.Append($"\nThe third-party notices that {lib.Id} passes on:\n\n").Append(text.TrimEnd()).Append('\n');
                }
            }
        }
        Section(sb, "Quicksand Bold, the game's font (content/fonts/Quicksand-Bold.ttf)");
        if (File.Exists(fontLicenceFile)) sb.Append(File.ReadAllText(fontLicenceFile).TrimEnd()).Append('\n');
        else faults.Add($"the font's licence '{fontLicenceFile}' is missing");
        return sb.ToString().ReplaceLineEndings("\n");
    }

    /// <summary>What a library is, for the ones whose package name does not say.</summary>
    private static string Describe(string id) =>
        id.StartsWith("Microsoft.NETCore.App.Runtime", StringComparison.Ordinal) ? " (the .NET runtime)"
        : id == "Raylib-cs" ? " (with raylib)"
        : id.Contains("NativeAssets", StringComparison.Ordinal) ? " (native Skia / HarfBuzz)"
        : "";

    private static void Section(StringBuilder sb, string title) =>
        sb.Append('\n').Append(new string('=', 79)).Append('\n').Append(title).Append('\n').Append(new string('=', 79)).Append("\n\n");

    /// <summary>
    /// The package's own file comes first, then the standard text whose file name equals the
    /// expression: "MIT" needs licences/MIT.txt, and a compound expression needs a file named after
    /// the whole of it. Null makes Write record a fault.
    /// </summary>
    private static string? LicenceText(ShippedLibrary lib, string textsFolder)
    {
        if (lib.LicenceFile != null) return File.ReadAllText(lib.LicenceFile);
        if (lib.LicenceExpression == null) return null;
        var standard = Path.Combine(textsFolder, "licences", lib.LicenceExpression + ".txt");
        if (!File.Exists(standard)) return null;
        return File.ReadAllText(standard).Replace("{copyright}", lib.Copyright ?? $"Copyright (c) the authors of {lib.Id}", StringComparison.Ordinal);
    }
}

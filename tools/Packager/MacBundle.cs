/*
 * Writes the property list of a macOS bundle and checks a finished bundle against it. InfoPlist
 * only returns the text, which the caller must save as Contents/Info.plist before Faults can find
 * it. Faults reads that file through ReadPlist and then follows its values to the program and the
 * icon, so it tests the names the bundle really declares and not the constants here. It goes on to
 * the content folder and the code signatures, yielding a sentence for each problem as the caller
 * enumerates.
 */
using System.Security;
using System.Text;
using System.Xml.Linq;

namespace Packager;

/// <summary>The Info.plist of the macOS application bundle, and what Finder and the Dock need of the bundle.</summary>
public static class MacBundle
{
    public const string Identifier = "com.tidemarkworks.wardpals";
    public const string IconFile = "WardPals.icns";
    /// <summary>The oldest macOS the .NET 10 runtime supports.</summary>
    public const string MinimumSystem = "14.0";

    public static string InfoPlist(string name, string executable, string version, string copyright)
    {
        // Each value must be a string or a bool, because the loop below casts whatever is not a
        // bool to string.
        var keys = new (string Key, object Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", name),
            ("CFBundleExecutable", executable),
            ("CFBundleIconFile", IconFile),
            ("CFBundleIdentifier", Identifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", name),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", version),
            ("LSApplicationCategoryType", "public.app-category.kids-games"),
            ("LSMinimumSystemVersion", MinimumSystem),
            ("NSHighResolutionCapable", true),
            ("NSHumanReadableCopyright", copyright),
        };
        var sb = new StringBuilder();
        sb.Append("""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>

            """);
        foreach (var (key, value) in keys)
        {
            sb.Append($"  <key>{SecurityElement.Escape(key)}</key>\n");
            sb.Append(value is bool b ? (b ? "  <true/>\n" : "  <false/>\n") : $"  <string>{SecurityElement.Escape((string)value)}</string>\n");
        }
        sb.Append("</dict>\n</plist>\n");
        return sb.ToString();
    }

    /// <summary>The plist's dictionary, key by key (strings, and "true"/"false" for booleans).</summary>
    public static Dictionary<string, string> ReadPlist(string file)
    {
        // Keys and values alternate as siblings in the dict, so the loop steps by two: elements 0
        // and 1 are the first pair. A last key without a value is dropped, and a repeated key
        // keeps its later value.
        var dict = XDocument.Load(file).Root!.Element("dict")!.Elements().ToList();
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < dict.Count; i += 2)
            result[dict[i].Value] = dict[i + 1].Name.LocalName is "true" or "false" ? dict[i + 1].Name.LocalName : dict[i + 1].Value;
        return result;
    }

    /// <summary>What is missing for the bundle at <paramref name="app"/> to open from Finder with its icon and content.</summary>
    public static IEnumerable<string> Faults(string app, string version)
    {
        var contents = Path.Combine(app, "Contents");
        var plistFile = Path.Combine(contents, "Info.plist");
        if (!File.Exists(plistFile)) { yield return "the bundle has no Info.plist"; yield break; }
        var plist = ReadPlist(plistFile);
        foreach (var key in new[] { "CFBundleName", "CFBundleExecutable", "CFBundleIdentifier", "CFBundleIconFile", "CFBundleShortVersionString" })
            if (!plist.ContainsKey(key)) yield return $"Info.plist has no {key}";
        // A missing version is reported twice, by the loop above and here, because null differs
        // from the expected version.
        if (plist.GetValueOrDefault("CFBundleShortVersionString") != version) yield return $"Info.plist does not give version {version}";
        if (plist.GetValueOrDefault("NSHighResolutionCapable") != "true") yield return "Info.plist does not ask for high-resolution drawing";
        // Without the key the path is the MacOS folder itself, which File.Exists rejects, so the
        // program is reported missing; the icon check below works the same way.
        var executable = Path.Combine(contents, "MacOS", plist.GetValueOrDefault("CFBundleExecutable") ?? "");
        if (!File.Exists(executable)) yield return $"the bundle's program '{executable}' is missing";
        else if ((File.GetUnixFileMode(executable) & UnixFileMode.UserExecute) == 0) yield return "the bundle's program may not run";
        if (!File.Exists(Path.Combine(contents, "Resources", plist.GetValueOrDefault("CFBundleIconFile") ?? "")))
            yield return "the bundle's icon is missing";
        // The game must find its content where the bundle keeps it, by the same lookup it runs at start.
        string? found = null;
        // The lookup starts in the program's folder, as it would in the running game; finding no
        // content becomes a reported fault, not an exception that ends the checks.
        try { found = WardPals.Platform.Resources.ContentRoot.Locate(Path.Combine(contents, "MacOS")); }
        catch (DirectoryNotFoundException) { }
        // Both sides are made full paths so that two spellings of one folder compare equal.
        // Content found elsewhere, such as in a source tree above the bundle, still counts as a
        // fault.
        if (found == null || Path.GetFullPath(found) != Path.GetFullPath(Path.Combine(contents, "Resources", "content")))
            yield return $"the game's content lookup finds {(found == null ? "nothing" : $"'{found}'")}, not Contents/Resources/content";
        // Looks at files directly in MacOS, not in its subfolders, and reports only those for
        // which IsSigned answers false.
        foreach (var binary in Directory.GetFiles(Path.Combine(contents, "MacOS")))
            if (MachO.IsSigned(binary) == false) yield return $"'{Path.GetFileName(binary)}' has no code signature, which Apple silicon requires";
    }
}

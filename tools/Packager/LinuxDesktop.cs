/*
 * Fills a staged Linux folder with its menu files and checks the finished folder. Add copies the
 * texts and writes the icons of an IconSet that is already drawn; the program itself must be put
 * there separately. Faults reads the folder back and yields one sentence per problem, so an empty
 * sequence means it passed.
 */
using SkiaSharp;

namespace Packager;

/// <summary>
/// What a Linux desktop needs to show the game in its menus: a desktop entry and hicolor icons under share/, and
/// install.sh, which puts both in the user's data folder with the entry's command pointing at the unpacked folder.
/// </summary>
public static class LinuxDesktop
{
    /// <summary>
    /// Names the source .desktop file as well as the installed entry and icons, and the entry's
    /// Icon= line must carry it, so all of these change together.
    /// </summary>
    public const string Id = "com.tidemarkworks.wardpals";

    public static void Add(string top, string texts, IconSet icons)
    {
        var applications = Path.Combine(top, "share", "applications");
        Directory.CreateDirectory(applications);
        File.Copy(Path.Combine(texts, "linux", Id + ".desktop"), Path.Combine(applications, Id + ".desktop"), overwrite: true);
        foreach (int size in IconSet.LinuxSizes)
        {
            var apps = Path.Combine(top, "share", "icons", "hicolor", $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, Id + ".png"), icons.Pngs[size]);
        }
        var install = Path.Combine(top, "install.sh");
        File.Copy(Path.Combine(texts, "linux", "install.sh"), install, overwrite: true);
        // Adds the run bits to those the copy already has, so 644 becomes 755; Archives reads the
        // owner's bit to choose the mode it packs.
        File.SetUnixFileMode(install, File.GetUnixFileMode(install) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        File.Copy(Path.Combine(texts, "linux", "README.txt"), Path.Combine(top, "README.txt"), overwrite: true);
    }

    public static IEnumerable<string> Faults(string top)
    {
        var entry = Path.Combine(top, "share", "applications", Id + ".desktop");
        if (!File.Exists(entry)) { yield return "no desktop entry"; yield break; }
        var lines = File.ReadAllLines(entry);
        if (lines.FirstOrDefault() != "[Desktop Entry]") yield return "the desktop entry does not start with [Desktop Entry]";
        // These are line prefixes: any text may follow Name= and Exec=, while Type and Icon must
        // begin with the value given.
        foreach (var key in new[] { "Type=Application", "Name=", "Exec=", $"Icon={Id}" })
            if (!lines.Any(l => l.StartsWith(key, StringComparison.Ordinal))) yield return $"the desktop entry has no {key.TrimEnd('=')}";
        foreach (int size in IconSet.LinuxSizes)
        {
            var png = Path.Combine(top, "share", "icons", "hicolor", $"{size}x{size}", "apps", Id + ".png");
            // Decode gives null for data it cannot read, so a missing, unreadable or wrongly sized
            // icon ends in the same message.
            using var bitmap = File.Exists(png) ? SKBitmap.Decode(png) : null;
            if (bitmap == null || bitmap.Width != size || bitmap.Height != size) yield return $"no {size}x{size} icon";
        }
        if (!File.Exists(Path.Combine(top, "WardPals.Desktop"))) yield return "the program is missing";
    }
}

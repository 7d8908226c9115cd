/*
 * Builds a small application bundle on disk, then has MacBundle read its property list back and
 * report its faults. The complete bundle must give no faults at all; the theory removes one part
 * at a time from a new bundle and expects a fault that mentions it.
 */
using Packager;

namespace WardPals.Packager.Tests;

public sealed class MacBundleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-bundle-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Bundle()
    {
        var app = Path.Combine(_dir, "Ward Pals.app");
        var contents = Path.Combine(app, "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources", "content", "templates"));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), MacBundle.InfoPlist("Ward Pals", "WardPals.Desktop", "1.2.3", "Copyright © 2026 <Tidemark> & co"));
        var program = Path.Combine(contents, "MacOS", "WardPals.Desktop");
        // Empty content is enough here, as is the single byte of the icon: the complete bundle
        // still has to give an empty fault list.
        File.WriteAllText(program, "");
        File.SetUnixFileMode(program, (UnixFileMode)0b111_101_101);
        File.WriteAllBytes(Path.Combine(contents, "Resources", MacBundle.IconFile), new byte[] { 1 });
        return app;
    }

    [Fact]
    public void The_info_plist_names_the_program_its_icon_its_version_and_asks_for_sharp_drawing()
    {
        var app = Bundle();
        var plist = MacBundle.ReadPlist(Path.Combine(app, "Contents", "Info.plist"));
        Assert.Equal("WardPals.Desktop", plist["CFBundleExecutable"]);
        Assert.Equal(MacBundle.IconFile, plist["CFBundleIconFile"]);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);
        Assert.Equal("Copyright © 2026 <Tidemark> & co", plist["NSHumanReadableCopyright"]); // escaped on the way in
        Assert.Empty(MacBundle.Faults(app, "1.2.3"));
    }

    [Theory]
    [InlineData("Contents/Resources/content", "content lookup finds nothing")]
    [InlineData("Contents/Resources/WardPals.icns", "icon is missing")]
    [InlineData("Contents/MacOS/WardPals.Desktop", "program")]
    public void A_bundle_missing_a_part_is_refused(string part, string fault)
    {
        // xUnit makes a new instance for each case, and with it a new _dir, so a part deleted in
        // one case is still there in the next.
        var app = Bundle();
        var path = Path.Combine(app, part);
        // One case names a folder and the others name files, and File.Delete throws on a folder.
        // The folder also holds templates, which is why the delete must be recursive.
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
        // One matching fault is enough, so further faults caused by the same missing part do not
        // fail the case.
        Assert.Contains(MacBundle.Faults(app, "1.2.3"), f => f.Contains(fault, StringComparison.Ordinal));
    }
}

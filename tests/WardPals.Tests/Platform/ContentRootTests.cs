using WardPals.Platform.Resources;

namespace WardPals.Tests.Platform;

/// <summary>The program finds its content wherever a package puts it.</summary>
public sealed class ContentRootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wardpals-content-root-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Make(string relative)
    {
        var dir = Path.Combine(_root, relative);
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Theory]
    [InlineData("Ward Pals.app/Contents/MacOS", "Ward Pals.app/Contents/Resources/content/art")] // the macOS bundle
    [InlineData("WardPals-linux-x64", "WardPals-linux-x64/content/templates")]                      // beside the program
    [InlineData("repo/src/Desktop/bin/Debug/net10.0", "repo/content/templates")]                    // a build in the source tree
    public void The_content_folder_is_found_from_where_the_program_runs(string program, string content)
    {
        var start = Make(program);
        var expected = Path.GetDirectoryName(Make(content))!;
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(ContentRoot.Locate(start)));
    }

    [Fact]
    public void Content_beside_the_program_wins_over_a_bundle_folder_above_it()
    {
        var start = Make("Ward Pals.app/Contents/MacOS");
        Make("Ward Pals.app/Contents/MacOS/content/art");
        Make("Ward Pals.app/Contents/Resources/content/art");
        Assert.Equal(Path.Combine(start, "content"), ContentRoot.Locate(start));
    }

    [Fact]
    public void A_folder_without_art_or_templates_is_not_content()
    {
        var start = Make("Ward Pals.app/Contents/MacOS");
        Make("Ward Pals.app/Contents/Resources/content/other");
        // The temporary folder's parents hold no content either, so the search ends with the one error it knows.
        var e = Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Locate(start));
        Assert.Contains(start, e.Message);
    }
}

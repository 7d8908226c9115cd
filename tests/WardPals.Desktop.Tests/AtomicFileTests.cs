/*
 * Drives AtomicFile.Write against a temporary folder and looks at what is left on disk, once with
 * a writer that throws midway and once with two writes that succeed.
 */
using WardPals.Platform.Storage;
namespace WardPals.Desktop.Tests;

public sealed class AtomicFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so no case sees files from another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-atomic-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_that_fails_half_way_leaves_the_old_file_or_none_and_no_partial_file(bool oldFileThere)
    {
        var path = Path.Combine(_dir, "out", "take.wav");
        if (oldFileThere)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "the last good take");
        }

        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            // Bytes go out before the throw, so the failure comes with part of the content already
            // written.
            s.Write(new byte[10_000]);
            throw new IOException("No space left on device");
        }));

        Assert.Equal("No space left on device", e.Message);
        Assert.Equal(oldFileThere, File.Exists(path));
        if (oldFileThere) Assert.Equal("the last good take", File.ReadAllText(path));
        // Searches the whole tree, so a leftover under another name or in another folder fails
        // too.
        Assert.DoesNotContain(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories), f => f != path);
    }

    [Fact]
    public void A_whole_write_replaces_the_file_and_makes_its_folder()
    {
        var path = Path.Combine(_dir, "new", "folder", "shot.png");
        AtomicFile.Write(path, s => s.Write("first"u8));
        AtomicFile.Write(path, s => s.Write("second"u8));
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir, "*", SearchOption.AllDirectories));
    }
}

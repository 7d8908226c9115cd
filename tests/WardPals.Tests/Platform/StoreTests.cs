/*
 * Runs PreferenceStore against real files in a temporary folder, and ResourceStore against the
 * fixture content. A preference test usually lays something at the store's path, builds a store,
 * which reads the file in its constructor, and then checks the values, the log and what is left on
 * disk. Two outcomes must stay distinct: corrupt content is moved aside and saving goes on, while
 * something that cannot be read at all stays in place and saving is turned off. xUnit builds a new
 * instance for each test, so no two tests share a folder.
 */
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;

namespace WardPals.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder: one test relies on Save creating it, and another
    /// puts a plain file at this very path.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wardpals-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and Directory.Delete throws when it is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Values_survive_a_restart_and_absent_keys_read_zero()
    {
        var first = new PreferenceStore(_folder, new Log());
        Assert.Equal(0, first.GetInt("GDPR"));
        first.SetInt("GDPR", 1);
        Assert.True(first.Save());

        var second = new PreferenceStore(_folder, new Log());
        Assert.Equal(1, second.GetInt("GDPR"));
        Assert.Equal(0, second.GetInt("Other"));
        // The store's own file is the only one in the folder, so a save leaves no temporary file
        // behind.
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three ways to be corrupt: an object cut off midway, valid JSON whose root is an array
    /// instead of an object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"GDPR\": 1, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_corrupt_file_is_kept_aside_read_as_empty_and_logged_once(string content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), content);
        var log = new Log();
        var store = new PreferenceStore(_folder, log);

        Assert.Equal(0, store.GetInt("GDPR"));
        Assert.Single(log.Entries);
        var aside = Directory.GetFiles(_folder, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        // Moving the corrupt file aside has freed its name, so this store can still save and a
        // later one reads the new value.
        store.SetInt("GDPR", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(_folder, new Log()).GetInt("GDPR"));
    }

    [Fact]
    public void A_value_that_is_not_an_integer_is_skipped_and_the_rest_kept()
    {
        Directory.CreateDirectory(_folder);
        // Name is a string and 1e40 is far beyond the range of an int, so each is skipped with its
        // own log entry, which makes the two counted below.
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{ \"GDPR\": 1, \"Name\": \"x\", \"Big\": 1e40 }");
        var log = new Log();
        var store = new PreferenceStore(_folder, log);
        Assert.Equal(1, store.GetInt("GDPR"));
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported_false()
    {
        // With a plain file at the folder's path, nothing can be created beneath it, even by root.
        // Dispose looks only for a directory, so the finally block has to delete this file.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var log = new Log();
            var store = new PreferenceStore(_folder, log);
            store.SetInt("GDPR", 1);
            Assert.False(store.Save());
            // A failed save does not take back the value in memory; the game goes on with it for
            // this run.
            Assert.Equal(1, store.GetInt("GDPR"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally { File.Delete(_folder); }
    }

    private string StoreFile => Path.Combine(_folder, PreferenceStore.FileName);

    /// <summary>
    /// Any file that does not bear the store's exact name counts as a copy, so a forgotten
    /// temporary file would show up here too.
    /// </summary>
    private string[] AsideCopies() =>
        Directory.GetFiles(_folder).Where(f => Path.GetFileName(f) != PreferenceStore.FileName).OrderBy(f => f).ToArray();

    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to an endless device")]
    [InlineData("folder")]
    [InlineData("file larger than the cap")]
    public void Something_that_is_not_a_small_regular_file_is_not_read_left_in_place_and_not_written_over(string what)
    {
        Directory.CreateDirectory(_folder);
        switch (what)
        {
            case "named pipe":
                // The wait makes sure the pipe exists before the store looks at the path.
                using (var mk = System.Diagnostics.Process.Start("mkfifo", StoreFile)) mk.WaitForExit();
                break;
            case "link to an endless device": File.CreateSymbolicLink(StoreFile, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(StoreFile); break;
            default:
                // SetLength gives the file its size without writing content; one byte over the cap
                // is the smallest size that must be refused.
                using (var fs = File.Create(StoreFile)) fs.SetLength(PreferenceStore.MaxFileBytes + 1);
                break;
        }
        // Compared again after the refused save: a link or folder replaced by a plain file would
        // show different attributes.
        var before = new FileInfo(StoreFile).Attributes;
        var log = new Log();

        var store = new PreferenceStore(_folder, log);

        Assert.Equal(0, store.GetInt("GDPR"));
        var line = Assert.Single(log.Entries);
        Assert.Contains("left as it is", line.Message);
        store.SetInt("GDPR", 1);
        // The store does not know what lies at the path, so it refuses to save even though a value
        // was set; otherwise the rename would put a new file over it.
        Assert.False(store.Save());
        Assert.False(store.CanSave);
        Assert.Equal(before, new FileInfo(StoreFile).Attributes);
        Assert.Empty(AsideCopies());
        if (what == "file larger than the cap") Assert.Equal(PreferenceStore.MaxFileBytes + 1, new FileInfo(StoreFile).Length);
    }

    [Fact]
    public void A_good_file_that_cannot_be_read_keeps_the_consent_on_disk_and_saving_is_off()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(StoreFile, "{ \"GDPR\": 1 }");
        var log = new Log();
        // Root reads any file whatever its mode, so the refusal is made by the opener.
        var store = new PreferenceStore(_folder, log, f => throw new UnauthorizedAccessException($"Access to the path '{f}' is denied."));

        Assert.Equal(0, store.GetInt("GDPR"));
        Assert.Contains("saving is off", Assert.Single(log.Entries).Message);
        Assert.False(store.Save());
        Assert.Equal("{ \"GDPR\": 1 }", File.ReadAllText(StoreFile));
        Assert.Empty(AsideCopies());
        // A store with the ordinary opener finds the consent again, so a refusal to open the file
        // costs the player nothing on disk.
        Assert.Equal(1, new PreferenceStore(_folder, new Log()).GetInt("GDPR"));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_folder);
        // The first three bytes are the UTF-8 byte order mark, which is not part of JSON. The
        // empty log and the lack of copies show that the file was not mistaken for a corrupt one.
        File.WriteAllBytes(StoreFile, [0xEF, 0xBB, 0xBF, .. "{ \"GDPR\": 1 }"u8.ToArray()]);
        var log = new Log();
        Assert.Equal(1, new PreferenceStore(_folder, log).GetInt("GDPR"));
        Assert.Empty(log.Entries);
        Assert.Empty(AsideCopies());
    }

    [Fact]
    public void Corrupt_files_kept_aside_in_the_same_second_never_replace_each_other()
    {
        Directory.CreateDirectory(_folder);
        // Copies already taken for every second this test can run in.
        var now = DateTime.UtcNow;
        // Copies are named by the second, so these ten take the names from now to nine seconds
        // ahead. Both corrupt files below then meet a taken name and must find another.
        for (int s = 0; s < 10; s++)
            File.WriteAllText($"{StoreFile}.corrupt-{now.AddSeconds(s):yyyyMMddHHmmss}", "earlier copy");

        foreach (var content in new[] { "{ broken one", "{ broken two" })
        {
            File.WriteAllText(StoreFile, content);
            _ = new PreferenceStore(_folder, new Log());
        }

        var copies = AsideCopies().Select(File.ReadAllText).ToList();
        // All ten earlier copies must be intact as well as both new ones present; overwriting a
        // single one would lower this count.
        Assert.Equal(10, copies.Count(c => c == "earlier copy"));
        Assert.Contains("{ broken one", copies);
        Assert.Contains("{ broken two", copies);
    }

    [Fact]
    public void The_first_save_that_drops_values_it_cannot_read_keeps_the_file_as_it_was()
    {
        Directory.CreateDirectory(_folder);
        // Name is not an integer, so the store skips it on loading, and a save would write the
        // file without it.
        const string original = "{ \"GDPR\": 1, \"Name\": \"Mia\" }";
        File.WriteAllText(StoreFile, original);
        var store = new PreferenceStore(_folder, new Log());
        Assert.Empty(AsideCopies()); // nothing is lost until a save

        Assert.True(store.Save());
        var copy = Assert.Single(AsideCopies());
        Assert.Equal(original, File.ReadAllText(copy));
        Assert.Equal(1, new PreferenceStore(_folder, new Log()).GetInt("GDPR"));

        // The file now holds only what the store can read, so a second save loses nothing and
        // makes no further copy.
        Assert.True(store.Save());
        Assert.Single(AsideCopies());
    }

    /// <summary>
    /// Fixture/../../x starts inside the content folder and still climbs out, so looking at the
    /// start of a path is not enough. The backslash path does not climb, yet it is refused too.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Fixture/../../x")]
    [InlineData("Fixture\\Square")]
    [InlineData("")]
    public void Resource_paths_that_leave_the_content_folder_are_refused(string path)
    {
        var log = new Log();
        var store = new ResourceStore(Fixture.ContentRoot, log);
        Assert.Null(store.GetSprite(path));
        // A null sprite could also mean a missing file; the log entry shows that the path itself
        // was turned down.
        Assert.True(log.Contains("refused"));
    }

    [Fact]
    public void Sprites_and_clips_know_their_native_size_and_length()
    {
        var store = new ResourceStore(Fixture.ContentRoot, new Log());
        Assert.Equal(new System.Numerics.Vector2(300, 120), store.GetSprite("Fixture/Wide")!.NativeSize);
        Assert.Equal(0.5f, store.GetClip("Blip")!.Duration, 3);
    }
}

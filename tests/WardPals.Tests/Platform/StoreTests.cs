using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;

namespace WardPals.Tests.Platform;

public sealed class StoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wardpals-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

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

        store.SetInt("GDPR", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(_folder, new Log()).GetInt("GDPR"));
    }

    [Fact]
    public void A_value_that_is_not_an_integer_is_skipped_and_the_rest_kept()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, PreferenceStore.FileName), "{ \"GDPR\": 1, \"Name\": \"x\", \"Big\": 1e40 }");
        var log = new Log();
        var store = new PreferenceStore(_folder, log);
        Assert.Equal(1, store.GetInt("GDPR"));
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_reported_false()
    {
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var log = new Log();
            var store = new PreferenceStore(_folder, log);
            store.SetInt("GDPR", 1);
            Assert.False(store.Save());
            Assert.Equal(1, store.GetInt("GDPR"));
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        }
        finally { File.Delete(_folder); }
    }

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

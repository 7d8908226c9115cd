using WardPals.Platform.Diagnostics;
using WardPals.Platform.Storage;

namespace WardPals.Tests.Platform;

/// <summary>How the preference file is replaced and how a corrupt one is put aside, seen from the files themselves.</summary>
public sealed class StoreWriteTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wardpals-store-write-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void A_save_writes_a_new_file_and_renames_it_over_the_old_one()
    {
        var store = new PreferenceStore(_folder, new Log());
        store.SetInt("GDPR", 1);
        Assert.True(store.Save());
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        var before = File.ReadAllBytes(path);

        // A reader holding the old file keeps seeing it whole: the new one is another file put in its place,
        // never the old one rewritten where a crash could leave it half done.
        using var old = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.SetInt("GDPR", 2);
        store.SetInt("Music", 0);
        Assert.True(store.Save());

        var seenByOld = new byte[before.Length + 64];
        int n = old.Read(seenByOld, 0, seenByOld.Length);
        Assert.Equal(before, seenByOld[..n]);
        Assert.Equal(2, new PreferenceStore(_folder, new Log()).GetInt("GDPR"));
        Assert.Equal(new[] { PreferenceStore.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName)); // no temporary file left
    }

    [Fact]
    public void A_corrupt_file_is_moved_aside_so_its_name_no_longer_holds_the_corrupt_bytes()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, PreferenceStore.FileName);
        var corrupt = "{ \"GDPR\": 1, "u8.ToArray();
        File.WriteAllBytes(path, corrupt);

        _ = new PreferenceStore(_folder, new Log());

        Assert.False(File.Exists(path) && File.ReadAllBytes(path).SequenceEqual(corrupt), "the corrupt bytes still sit under the store's name");
        var aside = Directory.GetFiles(_folder).Where(f => f != path).ToList();
        Assert.Contains(aside, f => File.ReadAllBytes(f).SequenceEqual(corrupt));
    }
}

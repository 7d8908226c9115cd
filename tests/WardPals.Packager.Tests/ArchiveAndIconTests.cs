/*
 * Checks what the packager writes by reading it back: the tarball and the zip through the
 * framework's own readers, the icon containers byte by byte. Folder lays out a small staged game
 * inside a temporary directory that belongs to one test instance and is removed by Dispose. Both
 * archive tests compare the Unix modes of entries, while the icon test draws from the repository's
 * SVG and walks the ICO and ICNS layouts.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using Packager;

namespace WardPals.Packager.Tests;

public sealed class ArchiveAndIconTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-archives-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Folder()
    {
        var folder = Path.Combine(_dir, "stage");
        Directory.CreateDirectory(Path.Combine(folder, "content", "art"));
        File.WriteAllText(Path.Combine(folder, "WardPals.Desktop"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(folder, "WardPals.Desktop"), (UnixFileMode)0b111_100_100); // as publish leaves it: rwxr--r--
        File.WriteAllText(Path.Combine(folder, "content", "art", "icon.svg"), "<svg/>");
        return folder;
    }

    [Fact]
    public void A_tarball_keeps_the_program_runnable_for_everyone_and_the_rest_plain()
    {
        var archive = Path.Combine(_dir, "game.tar.gz");
        Archives.TarGz(Folder(), "WardPals", archive);

        using var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        var modes = new Dictionary<string, UnixFileMode>();
        while (tar.GetNextEntry() is { } entry) modes[entry.Name] = entry.Mode;
        // The staged program had 0b111_100_100, so finding execute for group and others shows that
        // the archive sets the mode itself and does not copy the one on disk.
        Assert.Equal((UnixFileMode)0b111_101_101, modes["WardPals/WardPals.Desktop"]);
        Assert.Equal((UnixFileMode)0b110_100_100, modes["WardPals/content/art/icon.svg"]);
        Assert.Equal((UnixFileMode)0b111_101_101, modes["WardPals/content/art/"]);
    }

    [Fact]
    public void A_zip_carries_unix_modes_so_a_bundle_unpacked_by_finder_still_runs()
    {
        var archive = Path.Combine(_dir, "game.zip");
        Archives.Zip(Folder(), "Ward Pals.app", archive);

        using var zip = ZipFile.OpenRead(archive);
        // The Unix mode sits in the upper 16 bits. 0x8000, the regular-file bit, lands in the sign
        // bit of the int, so the shift drags ones in from the left and the mask takes them off
        // again.
        int Mode(string name) => (zip.GetEntry(name)!.ExternalAttributes >> 16) & 0xFFFF;
        Assert.Equal(0x8000 | 0b111_101_101, Mode("Ward Pals.app/WardPals.Desktop"));
        Assert.Equal(0x8000 | 0b110_100_100, Mode("Ward Pals.app/content/art/icon.svg"));
    }

    [Fact]
    public void The_icon_files_hold_every_size_as_png()
    {
        var icons = IconSet.Draw(Path.Combine(Repository.Root, "content", "art", "Icon", "WardPals.svg"));
        var png = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' };

        var ico = icons.Ico();
        Assert.Equal(IconSet.WindowsSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        for (int i = 0; i < IconSet.WindowsSizes.Length; i++)
        {
            // Six bytes of header, with the image count at offset 4, come before entries of 16
            // bytes each; the third entry starts at 6 + 16 * 2 = 38.
            var entry = ico.AsSpan(6 + 16 * i);
            int size = IconSet.WindowsSizes[i];
            // The width is a single byte, so 256 does not fit and is stored as 0.
            Assert.Equal(size >= 256 ? 0 : size, entry[0]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(png, ico.AsSpan(offset, 4).ToArray());
            Assert.True(offset + length <= ico.Length);
        }

        var icns = icons.Icns();
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // A block's big-endian length includes its own 8 bytes of type and length, so adding it
        // lands on the next block's type, and the image itself begins at at + 8.
        for (int at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(png, icns.AsSpan(at + 8, 4).ToArray());
        }
        Assert.Contains("ic10", types); // 512 at twice the density, for Retina docks
        Assert.Contains("icp4", types); // 16, for lists

        foreach (int size in IconSet.LinuxSizes)
        {
            using var bitmap = SkiaSharp.SKBitmap.Decode(icons.Pngs[size]);
            Assert.Equal((size, size), (bitmap.Width, bitmap.Height));
        }
    }
}

/*
 * Writes small WAV and SVG files to a temporary folder and checks that they either load or are
 * refused with null and one log line giving the path and the reason. Wav, Fmt and Data assemble a
 * sound chunk by chunk, so a case can spoil one field and leave the rest valid. StoreWith puts the
 * file in place and returns a ResourceStore together with its own empty Log; the test with random
 * damage calls WavInfo.Read directly, because there the type of exception matters. xUnit builds a
 * new instance for each case, so no two share a folder.
 */
using System.Text;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;

namespace WardPals.Tests.Platform;

/// <summary>Art and sounds are checked when they are loaded, far enough to know they can be drawn and played.</summary>
public sealed class AssetCheckTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wardpals-assets-").FullName;

    /// <summary>
    /// Recursive because the folder holds files and subfolders by then. On Windows the delete would
    /// fail if a reader still held one of them open.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A WAV file: "RIFF" size "WAVE", then the given chunks, each an id and a body.</summary>
    private static byte[] Wav(params (byte[] Id, byte[] Body)[] chunks)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts everything after this field: 4 bytes for the WAVE id, then for each chunk an
        // 8-byte header, its body and a padding byte if the body is odd. Fmt() with Data(100)
        // gives 4 + 24 + 108 = 136.
        w.Write(4 + chunks.Sum(c => 8 + c.Body.Length + (c.Body.Length & 1)));
        w.Write("WAVE"u8);
        foreach (var (id, body) in chunks)
        {
            w.Write(id);
            // The length leaves the padding byte out, as RIFF requires: a 5-byte body is announced
            // as 5 but takes up 6.
            w.Write(body.Length);
            w.Write(body);
            if ((body.Length & 1) == 1) w.Write((byte)0);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Builds the 16-byte PCM format body. Its byte rate is plain int arithmetic, so a rate of
    /// int.MaxValue with 2-byte frames wraps round to -2, which is what the overflow case needs.
    /// </summary>
    private static (byte[], byte[]) Fmt(int code = 1, int channels = 1, int rate = 22050, int bits = 16, int? blockAlign = null)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // Whole-number division: 2 channels of 24 bits give 6, but one channel of 4 bits gives 0,
        // so the 4-bit case passes its own frame size.
        int align = blockAlign ?? channels * bits / 8;
        w.Write((short)code); w.Write((short)channels); w.Write(rate); w.Write(rate * align); w.Write((short)align); w.Write((short)bits);
        return ("fmt "u8.ToArray(), ms.ToArray());
    }

    /// <summary>
    /// The size is in bytes, not frames: Data(100) is 50 frames in the default 16-bit mono format.
    /// </summary>
    private static (byte[], byte[]) Data(int bytes) => ("data"u8.ToArray(), new byte[bytes]);

    /// <summary>
    /// Each row holds a label, the file and a fragment the log line must contain. The sizes are
    /// chosen so that one fault stands out: 5 bytes fall short of a 6-byte frame, 120 bytes are ten
    /// whole frames of six channels, and 99 divides evenly by the false frame size of 3. The cut at
    /// 24 leaves 4 of the 16 format bytes after 20 bytes of headers.
    /// </summary>
    public static TheoryData<string, byte[], string> BadSounds => new()
    {
        { "bytes outside ASCII where RIFF stands", [0x52, 0x49, 0x46, 0xF0, 0x9F, 0x98, 0x80, .. Wav(Fmt(), Data(100)).AsSpan(4).ToArray()], "not a RIFF file" },
        { "bytes outside ASCII where WAVE stands", [.. "RIFF"u8.ToArray(), 0, 0, 0, 0, 0x57, 0x41, 0x56, 0xF0, 0x9F, 0x98, 0x80, 0, 0, 0, 0], "not a WAVE file" },
        { "4-bit samples", Wav(Fmt(bits: 4, blockAlign: 1), Data(100)), "4-bit" },
        { "a rate of 1 Hz", Wav(Fmt(rate: 1), Data(100)), "sample rate is 1 Hz" },
        { "a rate so large its byte rate overflows", Wav(Fmt(rate: int.MaxValue), Data(100)), "sample rate" },
        { "no frames", Wav(Fmt(), Data(0)), "no sample frames" },
        { "less than one frame", Wav(Fmt(channels: 2, bits: 24), Data(5)), "no sample frames" },
        { "six channels", Wav(Fmt(channels: 6), Data(120)), "6 channels" },
        { "float samples", Wav(Fmt(code: 3, bits: 32), Data(100)), "not PCM" },
        { "a frame size that does not match", Wav(Fmt(blockAlign: 3), Data(99)), "frames are said to be 3 bytes" },
        { "data before the format", Wav(Data(100), Fmt()), "before any format" },
        { "a header cut inside the format", Wav(Fmt(), Data(100))[..24], "cut short" },
        { "no data chunk", Wav(Fmt()), "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(BadSounds))]
    public void A_sound_that_cannot_be_played_is_refused_with_its_file_and_the_reason(string what, byte[] file, string reason)
    {
        var (store, log) = StoreWith("sounds/Bad.wav", file);
        Assert.Null(store.GetClip("Bad"));
        // Exactly one line is allowed, so a refusal reported twice fails too.
        var line = Assert.Single(log.Lines);
        Assert.Contains(Path.Combine(_root, "sounds", "Bad.wav"), line);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{what}: {line}");
    }

    [Fact]
    public void A_sound_with_chunks_of_its_own_and_an_odd_id_plays_for_the_length_of_its_frames()
    {
        // The unknown chunk has an odd body of 3 bytes, so a reader that did not skip the padding
        // byte would look for the format one byte too early. The data is 44100 frames of 6 bytes
        // plus 5, which is 1 s at 44100 Hz.
        var file = Wav((new byte[] { 0x4C, 0x49, 0x53, 0xF0 }, [0x9F, 0x98, 0x80]), Fmt(channels: 2, rate: 44100, bits: 24), Data(44100 * 6 + 5));
        var (store, log) = StoreWith("sounds/Good.wav", file);
        Assert.Equal(1f, store.GetClip("Good")!.Duration, 4); // the five loose bytes make no frame
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_spoilt_header_is_never_anything_but_a_clear_refusal()
    {
        var good = Wav((new byte[] { 0x4C, 0x49, 0x53, 0x54 }, new byte[5]), Fmt(channels: 2), Data(400));
        // Shows first that the undamaged file reads well: 400 bytes in 4-byte frames are 100
        // frames, and 100 / 22050 is about 0.0045 s.
        Assert.Equal(0.0045, WavInfo.Read(WriteTo("fuzz.wav", good)).Duration, 4);
        var file = Path.Combine(_root, "fuzz.wav");
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rng = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound is exclusive, hence the + 1: lengths run from an empty file to the
            // whole one. Slicing copies the array, so good stays intact for the next round.
            var bytes = good[..rng.Next(0, good.Length + 1)];
            // Changes one to three bytes, all within the first 80, where the headers lie: the data
            // body begins at byte 58. An empty file is skipped because it has no index to write
            // to.
            for (int k = rng.Next(1, 4); k > 0 && bytes.Length > 0; k--) bytes[rng.Next(Math.Min(bytes.Length, 80))] = (byte)rng.Next(256);
            File.WriteAllBytes(file, bytes);
            // A file that still reads is fine, and so is WavFormatException; any other exception
            // escapes and fails the test.
            try { WavInfo.Read(file); }
            catch (WavFormatException) { }
        }
    }

    /// <summary>
    /// A viewBox does not stand in for a missing width and height, and an svg nested in another
    /// root is not accepted. The entity case would expand to 40 characters and is expected to fail
    /// as not well-formed.
    /// </summary>
    [Theory]
    [InlineData("a body cut short", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect x=\"1\"", "not well-formed")]
    [InlineData("a body with a tag left open", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><g><rect/></svg>", "not well-formed")]
    [InlineData("zero width", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"10\"/>", "no area")]
    [InlineData("a negative height", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"-5\"/>", "no area")]
    [InlineData("an empty viewBox", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\" viewBox=\"0 0 0 10\"/>", "viewBox")]
    [InlineData("no size", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"/>", "no plain width and height")]
    [InlineData("another root", "<html><svg width=\"10\" height=\"10\"/></html>", "root element is <html>")]
    [InlineData("an entity that expands", "<!DOCTYPE svg [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]><svg width=\"10\" height=\"10\"><text>&b;</text></svg>", "not well-formed")]
    public void A_picture_that_cannot_be_drawn_is_refused_with_its_file_and_the_reason(string what, string text, string reason)
    {
        var (store, log) = StoreWith("art/Bad.svg", Encoding.UTF8.GetBytes(text));
        Assert.Null(store.GetSprite("Bad"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(Path.Combine(_root, "art", "Bad.svg"), line);
        Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{what}: {line}");
    }

    /// <summary>
    /// Guards against refusing too much: a doctype without entities, a px suffix, commas in the
    /// viewBox and a comment must all pass, with the size taken as 64 by 32.
    /// </summary>
    [Fact]
    public void A_picture_with_a_doctype_and_sizes_in_pixels_is_accepted()
    {
        var (store, log) = StoreWith("art/Good.svg", Encoding.UTF8.GetBytes(
            "<?xml version=\"1.0\"?>\n<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\">\n" +
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64px\" height=\"32\" viewBox=\"0,0,64,32\"><!-- a note --><rect width=\"64\" height=\"32\"/></svg>"));
        Assert.Equal(new System.Numerics.Vector2(64, 32), store.GetSprite("Good")!.NativeSize);
        Assert.Empty(log.Lines);
    }

    private string WriteTo(string name, byte[] content)
    {
        var file = Path.Combine(_root, name);
        File.WriteAllBytes(file, content);
        return file;
    }

    /// <summary>
    /// The file is written before the store is created over the root, and the subfolder is made
    /// first because WriteAllBytes does not create folders.
    /// </summary>
    private (ResourceStore, Log) StoreWith(string relative, byte[] content)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, content);
        var log = new Log();
        return (new ResourceStore(_root, log), log);
    }
}

namespace WardPals.Platform.Resources;

/// <summary>A WAV file this game cannot play, with the reason in words for the author.</summary>
public sealed class WavFormatException(string message) : Exception(message);

/// <summary>
/// Reads and checks the format and length of a PCM WAV file without loading its samples: everything the players
/// and the mixer rely on is checked here, so a file that passes can be played.
/// </summary>
public static class WavInfo
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 192000;

    public readonly record struct Format(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataLength)
    {
        public int FrameBytes => Channels * (BitsPerSample / 8);
        public long Frames => DataLength / FrameBytes;
        public double Duration => Frames / (double)SampleRate;
    }

    private const int PcmCode = 1;
    private const int ExtensibleCode = 0xFFFE;

    /// <summary>The file's format; anything wrong with it (or with reading it) is a <see cref="WavFormatException"/>.</summary>
    public static Format Read(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            return Parse(s);
        }
        catch (EndOfStreamException) { throw new WavFormatException("the header is cut short"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new WavFormatException($"it cannot be read ({e.Message})"); }
    }

    public static Format? TryRead(string file, out string? reason)
    {
        try
        {
            reason = null;
            return Read(file);
        }
        catch (WavFormatException e)
        {
            reason = e.Message;
            return null;
        }
    }

    public static Format? ReadFormat(string file) => TryRead(file, out _);

    public static float? ReadDuration(string file) => ReadFormat(file) is { } f ? (float)f.Duration : null;

    private static Format Parse(Stream s)
    {
        using var r = new BinaryReader(s);
        if (s.Length < 12 || !Tag(r, "RIFF"u8)) throw new WavFormatException("it is not a RIFF file");
        r.ReadUInt32();
        if (!Tag(r, "WAVE"u8)) throw new WavFormatException("it is a RIFF file but not a WAVE file");
        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        while (s.Position + 8 <= s.Length)
        {
            var id = r.ReadBytes(4);
            long size = r.ReadUInt32();
            long next = s.Position + size + (size & 1);
            if (id.AsSpan().SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new WavFormatException($"its format chunk holds {size} bytes, fewer than 16");
                int code = r.ReadUInt16();
                channels = r.ReadUInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); // bytes per second: derived, and often written wrong
                blockAlign = r.ReadUInt16();
                bits = r.ReadUInt16();
                if (code == ExtensibleCode && size >= 40)
                {
                    r.ReadBytes(8); // extension size, valid bits, channel mask
                    code = r.ReadUInt16(); // the sub-format's first two bytes are the plain format code
                }
                if (code != PcmCode) throw new WavFormatException($"its samples are in format {code}, not PCM");
                haveFormat = true;
            }
            else if (id.AsSpan().SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new WavFormatException("its data comes before any format chunk");
                Check(channels, rate, bits, blockAlign);
                long length = Math.Min(size, s.Length - s.Position);
                var format = new Format(channels, rate, bits, s.Position, length - length % blockAlign);
                if (format.Frames < 1) throw new WavFormatException("it holds no sample frames");
                return format;
            }
            s.Position = next;
        }
        throw new WavFormatException(haveFormat ? "it has no data chunk" : "it has no format chunk");
    }

    private static void Check(int channels, int rate, int bits, int blockAlign)
    {
        if (channels is < 1 or > 2) throw new WavFormatException($"it has {channels} channels; mono and stereo are played");
        if (bits is not (8 or 16 or 24 or 32)) throw new WavFormatException($"its samples are {bits}-bit; 8, 16, 24 and 32 are played");
        if (rate is < MinSampleRate or > MaxSampleRate)
            throw new WavFormatException($"its sample rate is {rate} Hz; {MinSampleRate} to {MaxSampleRate} Hz are played");
        if (blockAlign != channels * bits / 8)
            throw new WavFormatException($"its frames are said to be {blockAlign} bytes, but {channels} x {bits}-bit samples make {channels * bits / 8}");
    }

    // Compared as bytes: a header with bytes outside ASCII is simply not the tag.
    private static bool Tag(BinaryReader r, ReadOnlySpan<byte> tag) => r.ReadBytes(4).AsSpan().SequenceEqual(tag);
}

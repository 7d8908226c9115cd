namespace WardPals.Platform.Resources;

/// <summary>Reads the format and length of a PCM WAV file without loading its samples.</summary>
public static class WavInfo
{
    public readonly record struct Format(int Channels, int SampleRate, int BitsPerSample, long DataOffset, long DataLength);

    public static Format? ReadFormat(string file)
    {
        try
        {
            using var s = File.OpenRead(file);
            using var r = new BinaryReader(s);
            if (s.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return null;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return null;
            int channels = 0, rate = 0, bits = 0;
            while (s.Position + 8 <= s.Length)
            {
                var id = new string(r.ReadChars(4));
                long size = r.ReadUInt32();
                long next = s.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    int fmt = r.ReadInt16();
                    channels = r.ReadInt16();
                    rate = r.ReadInt32();
                    r.ReadInt32();
                    r.ReadInt16();
                    bits = r.ReadInt16();
                    if (fmt != 1 && fmt != -2) return null; // PCM or extensible PCM only
                }
                else if (id == "data")
                {
                    if (channels <= 0 || rate <= 0 || bits <= 0) return null;
                    return new Format(channels, rate, bits, s.Position, Math.Min(size, s.Length - s.Position));
                }
                s.Position = next;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or EndOfStreamException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static float? ReadDuration(string file)
    {
        var f = ReadFormat(file);
        if (f == null) return null;
        var v = f.Value;
        return (float)(v.DataLength / (double)(v.Channels * v.SampleRate * (v.BitsPerSample / 8)));
    }
}

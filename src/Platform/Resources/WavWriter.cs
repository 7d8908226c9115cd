namespace WardPals.Platform.Resources;

/// <summary>Writes 16-bit PCM WAV, the format the game loads: the sound synthesiser's clips and the recorder's mix.</summary>
public static class WavWriter
{
    /// <param name="samples">Interleaved by channel, nominally -1 to 1; louder ones clip.</param>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int channels, int rate)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int blockAlign = channels * 2;
        int dataBytes = checked(samples.Length * 2);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples) w.Write(ToPcm16(s));
    }

    public static short ToPcm16(float sample) => (short)Math.Clamp(Math.Round(sample * 32767.0), -32768, 32767);
}

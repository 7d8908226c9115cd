using SoundSynth.Synthesis;

namespace SoundSynth;

/// <summary>Writes 16-bit PCM mono WAV files, the format the game loads.</summary>
internal static class Wav
{
    private const short Channels = 1;
    private const short BitsPerSample = 16;

    public static void Write(string path, float[] samples)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        int blockAlign = Channels * BitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);

        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1); // PCM
        writer.Write(Channels);
        writer.Write(Audio.SampleRate);
        writer.Write(Audio.SampleRate * blockAlign);
        writer.Write((short)blockAlign);
        writer.Write(BitsPerSample);

        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples) writer.Write(ToPcm16(sample));
    }

    public static short ToPcm16(float sample) => (short)Math.Clamp(Math.Round(sample * 32767.0), -32768, 32767);
}

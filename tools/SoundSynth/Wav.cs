using SoundSynth.Synthesis;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;

namespace SoundSynth;

/// <summary>Writes 16-bit PCM mono WAV files, the format the game loads.</summary>
internal static class Wav
{
    public static void Write(string path, float[] samples) =>
        AtomicFile.Write(path, stream => WavWriter.Write(stream, samples, channels: 1, Audio.SampleRate));

    public static short ToPcm16(float sample) => WavWriter.ToPcm16(sample);
}

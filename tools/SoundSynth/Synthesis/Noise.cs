namespace SoundSynth.Synthesis;

/// <summary>
/// Seeded random numbers (SplitMix64). Our own generator rather than System.Random, so the
/// files come out byte-for-byte the same on every run and every runtime version.
/// </summary>
internal sealed class Noise(ulong seed)
{
    private ulong state = seed;

    public ulong NextBits()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise samples.</summary>
    public double NextSigned() => NextUnit() * 2 - 1;

    public double Range(double low, double high) => low + (high - low) * NextUnit();

    public float[] White(double seconds)
    {
        var samples = new float[Audio.Samples(seconds)];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)NextSigned();
        return samples;
    }

    /// <summary>Noise with its hiss taken off: the starting point for every puff, whoosh and splat.</summary>
    public float[] Soft(double seconds, double cutoffHz = 3500)
    {
        var samples = White(seconds);
        Filtering.SteepLowPass(samples, cutoffHz);
        return samples;
    }
}

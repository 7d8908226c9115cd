namespace SoundSynth.Synthesis;

/// <summary>Runs filters over whole buffers.</summary>
internal static class Filtering
{
    /// <summary>
    /// Filters in place. With <paramref name="looped"/> the buffer is run through twice and only the
    /// second pass kept, so the filter's memory at the start is what the end of the loop leaves
    /// behind, and the seam stays seamless.
    /// </summary>
    public static void Apply(float[] samples, Biquad filter, bool looped = false)
    {
        if (looped)
            foreach (var sample in samples) filter.Process(sample);
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)filter.Process(samples[i]);
    }

    /// <summary>
    /// A steep (fourth-order Butterworth) low-pass: two stages, so what lies above the corner really
    /// goes, instead of just leaning away.
    /// </summary>
    public static void SteepLowPass(float[] samples, double hz, bool looped = false)
    {
        Apply(samples, Biquad.LowPass(hz, 0.5412), looped);
        Apply(samples, Biquad.LowPass(hz, 1.3066), looped);
    }

    /// <summary>Filters with a frequency that moves over time (seconds in, hertz out).</summary>
    public static void Sweep(float[] samples, Func<double, double> hzAt, Action<Biquad, double> tune)
    {
        var filter = new Biquad();
        for (int i = 0; i < samples.Length; i++)
        {
            tune(filter, hzAt(Audio.Seconds(i)));
            samples[i] = (float)filter.Process(samples[i]);
        }
    }

    public static void SweepLowPass(float[] samples, Func<double, double> hzAt, double q = 0.8) =>
        Sweep(samples, hzAt, (filter, hz) => filter.SetLowPass(hz, q));

    public static void SweepBandPass(float[] samples, Func<double, double> hzAt, double q) =>
        Sweep(samples, hzAt, (filter, hz) => filter.SetBandPass(hz, q));
}

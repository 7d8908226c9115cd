namespace SoundSynth.Synthesis;

/// <summary>The last steps every file goes through, so all sounds share one level and one softness.</summary>
internal static class Mastering
{
    /// <summary>Every effect is brought to this loudness over its audible part.</summary>
    public const double EffectRmsDb = -20;

    /// <summary>Just under the -6 dBFS rule (two effects at once still do not clip), so rounding to 16 bits cannot tip a peak over it.</summary>
    public const double EffectPeakCeilingDb = -6.2;

    /// <summary>The music sits well under the effects: at least 6 dB under each, wherever in the tune it falls.</summary>
    public const double MusicPeakDb = -20;

    public static float[] FinishEffect(float[] raw)
    {
        var samples = (float[])raw.Clone();
        Filtering.Apply(samples, Biquad.HighPass(30));
        Filtering.SteepLowPass(samples, Audio.BrightLimitHz);
        // A softened top: the glint stays, the edge of a hiss goes.
        Filtering.Apply(samples, Biquad.LowPass(12000, 0.5));
        samples = Buffers.TrimTail(samples, -60);
        Envelope.FadeIn(samples, 0.001);
        Envelope.FadeOut(samples, 0.015);
        Loudness.NormaliseEffect(samples, EffectRmsDb, EffectPeakCeilingDb);
        return samples;
    }

    /// <summary>Music is a loop: filter it round the seam and set its peak, but never trim or fade it.</summary>
    public static float[] FinishMusic(float[] raw)
    {
        var samples = (float[])raw.Clone();
        Filtering.Apply(samples, Biquad.HighPass(30), looped: true);
        Filtering.SteepLowPass(samples, Audio.MusicLimitHz, looped: true);
        Loudness.NormalisePeak(samples, MusicPeakDb);
        return samples;
    }
}

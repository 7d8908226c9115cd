namespace WardPals.Platform.Audio;

/// <summary>
/// Keeps a mix inside full scale without the crackle of hard clipping. Ten germs popped in one breath add up to
/// several times full scale; a sound card would square those peaks off. Samples up to <see cref="Knee"/> pass
/// untouched, so ordinary play sounds exactly as authored; above it the level bends smoothly towards
/// <see cref="Ceiling"/>, a little under full scale, and never passes it. It keeps no state, so it is safe on the audio thread and cannot pump.
/// </summary>
public static class SoftLimiter
{
    public const float Knee = 0.8f;
    public const float Ceiling = 0.98f;

    public static float Limit(float sample)
    {
        if (float.IsNaN(sample)) return 0f;
        float level = Math.Abs(sample);
        if (level <= Knee) return sample;
        // tanh has slope 1 at 0, so the bend joins the straight part without a kink.
        float bent = Knee + (Ceiling - Knee) * MathF.Tanh((level - Knee) / (Ceiling - Knee));
        return sample < 0 ? -bent : bent;
    }

    public static void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
    }
}

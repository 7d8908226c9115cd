namespace SoundSynth.Synthesis;

/// <summary>
/// Amplitude shapes over time (seconds in, gain out). Every attack and release is a raised cosine
/// so no note starts or stops with a click.
/// </summary>
internal static class Envelope
{
    /// <summary>0 to 1 along a half cosine: a rounded ramp with no corner at either end.</summary>
    public static double SmoothRamp(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>Struck sounds: a short rounded rise, then a natural exponential die-away.</summary>
    public static Func<double, double> Pluck(double attack, double decayTau) =>
        t => t < attack ? SmoothRamp(t / attack) : Math.Exp(-(t - attack) / decayTau);

    /// <summary>Held sounds: rounded rise, a flat hold, rounded fall, then silence.</summary>
    public static Func<double, double> Swell(double attack, double hold, double release) => t =>
    {
        if (t < attack) return SmoothRamp(t / attack);
        if (t < attack + hold) return 1;
        return 1 - SmoothRamp((t - attack - hold) / release);
    };

    /// <summary>A struck sound that is also let go: the pluck shape, closed by a rounded release.</summary>
    public static Func<double, double> PluckReleased(double attack, double decayTau, double releaseAt, double release)
    {
        var pluck = Pluck(attack, decayTau);
        return t => pluck(t) * (1 - SmoothRamp((t - releaseAt) / release));
    }

    /// <summary>Shapes one envelope by another, e.g. a slow swell with a giggle tremolo on top.</summary>
    public static Func<double, double> Times(this Func<double, double> a, Func<double, double> b) => t => a(t) * b(t);

    /// <summary>Amplitude wobble between (1 - depth) and 1.</summary>
    public static Func<double, double> Tremolo(double hz, double depth) =>
        t => 1 - depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * hz * t));

    public static void FadeIn(float[] samples, double seconds)
    {
        int n = Math.Min(samples.Length, Audio.Samples(seconds));
        for (int i = 0; i < n; i++) samples[i] *= (float)SmoothRamp((double)i / n);
    }

    public static void FadeOut(float[] samples, double seconds)
    {
        int n = Math.Min(samples.Length, Audio.Samples(seconds));
        for (int i = 0; i < n; i++) samples[samples.Length - 1 - i] *= (float)SmoothRamp((double)i / n);
    }
}

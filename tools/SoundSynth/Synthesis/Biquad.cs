namespace SoundSynth.Synthesis;

/// <summary>
/// A two-pole filter (the usual audio-cookbook forms). Its frequency can be changed every sample,
/// which is how the whooshes and vowels sweep.
/// </summary>
internal sealed class Biquad
{
    /// <summary>The flattest pass band (Butterworth).</summary>
    public const double Butterworth = 0.70710678118654752;

    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(double hz, double q = Butterworth)
    {
        var filter = new Biquad();
        filter.SetLowPass(hz, q);
        return filter;
    }

    public static Biquad HighPass(double hz, double q = Butterworth)
    {
        var filter = new Biquad();
        filter.SetHighPass(hz, q);
        return filter;
    }

    public static Biquad BandPass(double hz, double q)
    {
        var filter = new Biquad();
        filter.SetBandPass(hz, q);
        return filter;
    }

    public void SetLowPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        SetCoefficients((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        SetCoefficients((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB at its centre, so sweeping it never changes the level much.</summary>
    public void SetBandPass(double hz, double q)
    {
        var (cos, alpha) = Prepare(hz, q);
        SetCoefficients(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Prepare(double hz, double q)
    {
        double w = 2 * Math.PI * Math.Clamp(hz, 10, Audio.SampleRate * 0.45) / Audio.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    private void SetCoefficients(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
    }
}

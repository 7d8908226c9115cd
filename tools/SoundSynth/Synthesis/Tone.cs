namespace SoundSynth.Synthesis;

/// <summary>One sine component of a tone: its pitch ratio, its level, and how fast it dies away on its own.</summary>
internal readonly record struct Partial(double Ratio, double Gain, double DecayPerSecond = 0);

/// <summary>Additive tones: a handful of sine partials following a pitch curve under an envelope.</summary>
internal static class Tone
{
    public static readonly Partial[] Pure = [new(1, 1)];

    /// <summary>Sine with a touch of octave: rounder than a pure sine, still very soft.</summary>
    public static readonly Partial[] Round = [new(1, 1), new(2, 0.18, 12)];

    public static float[] Render(double seconds, double hz, Func<double, double> envelope, IReadOnlyList<Partial> partials) =>
        Render(seconds, _ => hz, envelope, partials);

    public static float[] Render(double seconds, Func<double, double> pitchHz, Func<double, double> envelope, IReadOnlyList<Partial> partials)
    {
        var output = new float[Audio.Samples(seconds)];
        var phases = new double[partials.Count];
        double step = 2 * Math.PI / Audio.SampleRate;
        for (int i = 0; i < output.Length; i++)
        {
            double t = Audio.Seconds(i);
            double hz = pitchHz(t);
            double sum = 0;
            for (int p = 0; p < partials.Count; p++)
            {
                var partial = partials[p];
                double partialHz = hz * partial.Ratio;
                double gain = partial.Gain * Audio.BrightnessRollOff(partialHz);
                if (partial.DecayPerSecond > 0) gain *= Math.Exp(-partial.DecayPerSecond * t);
                sum += gain * Math.Sin(phases[p]);
                phases[p] = (phases[p] + step * partialHz) % (2 * Math.PI);
            }
            output[i] = (float)(sum * envelope(t));
        }
        // Whatever the envelope did, the tone lands exactly on silence.
        Envelope.FadeOut(output, 0.004);
        return output;
    }

    /// <summary>A pitch that glides exponentially from one frequency to another over a time, then stays.</summary>
    public static Func<double, double> Glide(double fromHz, double toHz, double seconds) =>
        t => t >= seconds ? toHz : fromHz * Math.Pow(toHz / fromHz, t / seconds);

    /// <summary>Adds a gentle vibrato (depth as a fraction of the pitch) to any pitch curve.</summary>
    public static Func<double, double> WithVibrato(this Func<double, double> pitch, double hz, double depth) =>
        t => pitch(t) * (1 + depth * Math.Sin(2 * Math.PI * hz * t));
}

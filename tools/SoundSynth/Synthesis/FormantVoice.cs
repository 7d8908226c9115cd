/*
 * Builds a sung vowel sample by sample: summed harmonics plus optional filtered noise feed three
 * parallel band-pass filters, whose weighted outputs are added. Render creates fresh state per
 * call and reads the curves by time in seconds. Tune changes only filter coefficients, so filter
 * memory carries through vowel changes.
 */
namespace SoundSynth.Synthesis;

/// <summary>
/// A tiny cartoon voice: a buzzy harmonic source (plus optional breath for "h" sounds) sung through
/// three vowel formants. Pitch, voicing, breath and vowel are all curves over time.
/// </summary>
internal static class FormantVoice
{
    private const double SourceLimitHz = 5000;
    private static readonly double[] FormantGains = [1.0, 0.7, 0.3];
    private static readonly double[] FormantBandwidths = [110, 140, 220];

    public static float[] Render(
        double seconds,
        Func<double, double> pitchHz,
        Func<double, double> voicing,
        Func<double, Vowel> vowel,
        Func<double, double>? breath = null,
        ulong seed = 1)
    {
        var noise = new Noise(seed);
        var breathSoftener = Biquad.LowPass(3500);
        var formants = FormantGains.Select(_ => new Biquad()).ToArray();
        var output = new float[Audio.Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = Audio.Seconds(i);
            // Also runs at sample 0, giving the filters coefficients before their first input.
            if (i % 16 == 0) Tune(formants, vowel(t));

            double hz = pitchHz(t);
            double source = 0;
            // At 1000 Hz this adds k = 1 to 4. Pitch must stay above zero for the loop to end.
            for (int k = 1; k * hz < SourceLimitHz; k++) source += Math.Sin(k * phase) / k;
            // Whole-number k makes the wrap seamless for every harmonic.
            phase = (phase + 2 * Math.PI * hz / Audio.SampleRate) % (2 * Math.PI);
            source *= voicing(t);
            // Added after voicing, so breath sounds even when voicing is zero.
            if (breath is not null) source += breath(t) * breathSoftener.Process(noise.NextSigned());

            double sum = 0;
            for (int f = 0; f < formants.Length; f++) sum += FormantGains[f] * formants[f].Process(source);
            output[i] = (float)sum;
        }
        Envelope.FadeOut(output, 0.005);
        return output;
    }

    private static void Tune(Biquad[] formants, Vowel vowel)
    {
        double[] centres = [vowel.F1, vowel.F2, vowel.F3];
        // Q is centre over bandwidth: 800 / 110 gives about 7.3, while 150 / 110 is raised to 1.5.
        for (int f = 0; f < formants.Length; f++)
            formants[f].SetBandPass(centres[f], Math.Max(1.5, centres[f] / FormantBandwidths[f]));
    }
}

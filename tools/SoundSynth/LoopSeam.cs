namespace SoundSynth;

/// <summary>
/// How the music's last sample meets its first when it loops, next to the sample-to-sample steps
/// found inside the tune. A click would show as a seam jump far above the usual step.
/// </summary>
internal readonly record struct LoopSeam(double Jump, double TypicalStep, double LargestStep)
{
    public static LoopSeam Measure(float[] samples)
    {
        double total = 0;
        double largest = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            double step = Math.Abs(samples[i] - samples[i - 1]);
            total += step;
            largest = Math.Max(largest, step);
        }
        return new LoopSeam(Math.Abs(samples[0] - samples[^1]), total / (samples.Length - 1), largest);
    }
}

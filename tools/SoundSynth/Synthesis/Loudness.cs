namespace SoundSynth.Synthesis;

/// <summary>Level measures in dBFS (RMS of a full-scale square wave = 0 dB, as sox reports it).</summary>
internal static class Loudness
{
    private const double WindowSeconds = 0.010;

    /// <summary>Quieter windows than this (below the loudest one) are the tail, not the sound.</summary>
    private const double AudibleRangeDb = 30;

    public static double Peak(float[] samples)
    {
        double peak = 0;
        foreach (var sample in samples) peak = Math.Max(peak, Math.Abs(sample));
        return peak;
    }

    public static double PeakDb(float[] samples) => Audio.GainToDb(Peak(samples));

    public static double RmsDb(float[] samples) => Audio.GainToDb(Rms(samples, 0, samples.Length));

    /// <summary>
    /// RMS over the part of the sound a listener actually hears: the 10 ms windows within 30 dB of
    /// the loudest. A long quiet tail then does not make a sound seem quieter than it is.
    /// </summary>
    public static double AudibleRmsDb(float[] samples)
    {
        int window = Audio.Samples(WindowSeconds);
        var windows = new List<double>();
        for (int start = 0; start < samples.Length; start += window)
            windows.Add(Rms(samples, start, Math.Min(samples.Length, start + window)));
        double loudest = windows.Max();
        double threshold = loudest * Audio.DbToGain(-AudibleRangeDb);
        var audible = windows.Where(w => w >= threshold).ToList();
        return Audio.GainToDb(Math.Sqrt(audible.Average(w => w * w)));
    }

    /// <summary>The share of a sound's energy above a frequency (through a steep high-pass), 0 to 1.</summary>
    public static double ShareAbove(float[] samples, double hz)
    {
        var high = (float[])samples.Clone();
        Filtering.Apply(high, Biquad.HighPass(hz, 0.5412));
        Filtering.Apply(high, Biquad.HighPass(hz, 1.3066));
        double all = 0, above = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            all += (double)samples[i] * samples[i];
            above += (double)high[i] * high[i];
        }
        return all > 0 ? above / all : 0;
    }

    /// <summary>
    /// The RMS of the loudest stretch of a loop as long as the given time: what an effect of that length must
    /// stand out over wherever in the tune it falls.
    /// </summary>
    public static double LoudestStretchRmsDb(float[] loop, double seconds)
    {
        int window = Audio.Samples(WindowSeconds);
        int blocks = loop.Length / window;
        var energy = new double[blocks];
        for (int b = 0; b < blocks; b++)
        {
            double r = Rms(loop, b * window, (b + 1) * window);
            energy[b] = r * r;
        }
        int span = Math.Clamp((int)Math.Ceiling(seconds / WindowSeconds), 1, blocks);
        double sum = 0, loudest = 0;
        for (int b = 0; b < span; b++) sum += energy[b];
        for (int b = 0; b < blocks; b++)
        {
            loudest = Math.Max(loudest, sum);
            sum += energy[(b + span) % blocks] - energy[b];
        }
        return Audio.GainToDb(Math.Sqrt(loudest / span));
    }

    /// <summary>Brings a sound effect to the shared loudness, but never lets its peak pass the ceiling.</summary>
    public static void NormaliseEffect(float[] samples, double targetRmsDb, double peakCeilingDb)
    {
        Buffers.Scale(samples, Audio.DbToGain(targetRmsDb - AudibleRmsDb(samples)));
        double peakDb = PeakDb(samples);
        if (peakDb > peakCeilingDb) Buffers.Scale(samples, Audio.DbToGain(peakCeilingDb - peakDb));
    }

    public static void NormalisePeak(float[] samples, double peakDb) =>
        Buffers.Scale(samples, Audio.DbToGain(peakDb - PeakDb(samples)));

    private static double Rms(float[] samples, int start, int end)
    {
        if (end <= start) return 0;
        double sum = 0;
        for (int i = start; i < end; i++) sum += (double)samples[i] * samples[i];
        return Math.Sqrt(sum / (end - start));
    }
}

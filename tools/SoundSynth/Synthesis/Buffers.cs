namespace SoundSynth.Synthesis;

/// <summary>Mixing and shaping of plain sample buffers.</summary>
internal static class Buffers
{
    /// <summary>
    /// Mixes <paramref name="source"/> into <paramref name="target"/> starting at a time. With
    /// <paramref name="wrap"/> anything past the end comes back in at the start (for loops);
    /// otherwise it is cut, so size the target to fit.
    /// </summary>
    public static void MixInto(float[] target, float[] source, double atSeconds, double gain = 1, bool wrap = false)
    {
        int offset = Audio.Samples(atSeconds);
        for (int i = 0; i < source.Length; i++)
        {
            int index = offset + i;
            if (wrap) index = ((index % target.Length) + target.Length) % target.Length;
            else if (index < 0 || index >= target.Length) continue;
            target[index] += (float)(source[i] * gain);
        }
    }

    public static void Scale(float[] samples, double gain)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * gain);
    }

    /// <summary>Multiplies by an envelope over time.</summary>
    public static void Shape(float[] samples, Func<double, double> envelope)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(samples[i] * envelope(Audio.Seconds(i)));
    }

    /// <summary>Drops the silent end of a sound (below <paramref name="floorDb"/> under its peak).</summary>
    public static float[] TrimTail(float[] samples, double floorDb)
    {
        double floor = Loudness.Peak(samples) * Audio.DbToGain(floorDb);
        int end = samples.Length;
        while (end > 1 && Math.Abs(samples[end - 1]) < floor) end--;
        return samples[..end];
    }

    public static float[] Padded(float[] samples, double extraSeconds)
    {
        var longer = new float[samples.Length + Audio.Samples(extraSeconds)];
        samples.CopyTo(longer, 0);
        return longer;
    }
}

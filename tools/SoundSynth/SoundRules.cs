using SoundSynth.Synthesis;

namespace SoundSynth;

/// <summary>
/// The house rules for sound, checked on what was actually made, so a recipe tweak that breaks one is
/// caught the moment the tool is re-run.
/// </summary>
internal static class SoundRules
{
    private const double PeakLimitDb = -6;
    private const double EffectLoudnessSpreadDb = 3;
    private const double MusicPeakToleranceDb = 0.5;

    public static List<string> Check(IReadOnlyList<(string Name, float[] Samples)> effects, float[] music)
    {
        var problems = new List<string>();
        foreach (var (name, samples) in effects)
        {
            double peak = PeakDbAsWritten(samples);
            if (peak > PeakLimitDb) problems.Add($"{name}: peak {peak:F1} dBFS is above {PeakLimitDb} dBFS.");
            if (Wav.ToPcm16(samples[0]) != 0 || Wav.ToPcm16(samples[^1]) != 0)
                problems.Add($"{name}: does not start and end on silence, so it would click.");
        }

        var loudness = effects.Select(e => Loudness.AudibleRmsDb(e.Samples)).ToList();
        double spread = loudness.Max() - loudness.Min();
        if (spread > EffectLoudnessSpreadDb)
            problems.Add($"Effects differ in loudness by {spread:F1} dB (at most {EffectLoudnessSpreadDb} dB allowed).");

        double musicPeak = PeakDbAsWritten(music);
        if (Math.Abs(musicPeak - Mastering.MusicPeakDb) > MusicPeakToleranceDb)
            problems.Add($"Music peak {musicPeak:F1} dBFS is not about {Mastering.MusicPeakDb} dBFS.");
        if (Loudness.AudibleRmsDb(music) >= loudness.Min())
            problems.Add("Music is not quieter than the quietest effect.");

        var seam = LoopSeam.Measure(music);
        if (seam.Jump > seam.LargestStep)
            problems.Add($"Music loop seam jumps by {seam.Jump:F5}, more than any step inside the tune ({seam.LargestStep:F5}).");
        return problems;
    }

    private static double PeakDbAsWritten(float[] samples) =>
        Audio.GainToDb(samples.Max(s => Math.Abs((double)Wav.ToPcm16(s))) / 32768.0);
}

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
    private const double OverMusicDb = 6;
    private const double BrightShare = 0.03;

    /// <summary>The effects that glitter, pop or shine, which must carry real energy above 5 kHz.</summary>
    private static readonly HashSet<string> Bright =
        ["ButtonClick.wav", "LightButtonClick.wav", "Drop.wav", "Sparkle.wav", "Tween.wav", "Tada.wav", "Happy.wav", "GermKilled.wav", "StickerPop.wav", "StickerIn.wav"];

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
        foreach (var (name, samples) in effects)
        {
            // Wherever in the tune an effect falls, it stands clear of the music.
            double over = Loudness.AudibleRmsDb(samples) - Loudness.LoudestStretchRmsDb(music, Audio.Seconds(samples.Length));
            if (over < OverMusicDb) problems.Add($"{name}: only {over:F1} dB over the music's loudest stretch (at least {OverMusicDb} dB).");
            double share = Loudness.ShareAbove(samples, 5000);
            if (Bright.Contains(name) && share < BrightShare)
                problems.Add($"{name}: {100 * share:F1}% of its energy above 5 kHz; it should glint (at least {100 * BrightShare}%).");
        }

        var seam = LoopSeam.Measure(music);
        if (seam.Jump > seam.LargestStep)
            problems.Add($"Music loop seam jumps by {seam.Jump:F5}, more than any step inside the tune ({seam.LargestStep:F5}).");
        return problems;
    }

    private static double PeakDbAsWritten(float[] samples) =>
        Audio.GainToDb(samples.Max(s => Math.Abs((double)Wav.ToPcm16(s))) / 32768.0);
}

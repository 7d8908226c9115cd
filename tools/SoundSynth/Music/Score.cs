namespace SoundSynth.Music;

/// <summary>
/// The background tune: sixteen bars in C major, written out as chords and a melody. At 100 beats a
/// minute a beat is exactly 26460 samples, so every bar, and the whole loop, ends on a whole sample.
/// </summary>
internal static class Score
{
    public const int BeatsPerMinute = 100;
    public const int BeatsPerBar = 4;

    public static double SecondsPerBeat => 60.0 / BeatsPerMinute;

    public static readonly string[] Chords =
    [
        "C", "Am", "F", "G",
        "C", "F", "Dm", "G",
        "F", "G", "Em", "Am",
        "F", "G", "C", "G",
    ];

    /// <summary>Note:beats, "r" for a rest, "|" between bars. The last bar breathes before the loop comes round.</summary>
    public const string Melody = """
        E5:1 G5:1 A5:1 G5:1 | E5:2 C5:2 | D5:1 F5:1 A5:1 F5:1 | G5:3 r:1 |
        E5:1 G5:1 C6:1 B5:1 | A5:2 F5:2 | D5:1 F5:1 E5:1 D5:1 | D5:3 r:1 |
        C5:1 F5:1 A5:1.5 G5:0.5 | D5:1 G5:1 B5:2 | B5:1 G5:1 E5:2 | A5:1 E5:1 C5:2 |
        F5:1 A5:1 C6:1 A5:1 | G5:1 D5:1 G5:1 B5:1 | C6:2 G5:1 E5:1 | D5:2 r:2
        """;

    public static int Bars => Chords.Length;

    public static double LengthSeconds => Bars * BeatsPerBar * SecondsPerBeat;
}

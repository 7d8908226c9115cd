namespace SoundSynth.Music;

/// <summary>A note (or rest, with no pitch) placed in beats from the start of the tune.</summary>
internal readonly record struct ScoreNote(double StartBeat, double Beats, int? Midi);

/// <summary>A chord as its root and the two notes stacked on it, in semitones.</summary>
internal readonly record struct Chord(int RootPitchClass, int Third, int Fifth);

/// <summary>Reads the little text notation the score is written in.</summary>
internal static class Notation
{
    private static readonly Dictionary<char, int> Letters = new()
    {
        ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11,
    };

    /// <summary>"C5" is MIDI 72; a sharp or flat may follow the letter ("F#4", "Bb3").</summary>
    public static int ParsePitch(string name)
    {
        int pitch = Letters[char.ToUpperInvariant(name[0])];
        int index = 1;
        if (name[index] == '#') { pitch++; index++; }
        else if (name[index] == 'b') { pitch--; index++; }
        int octave = int.Parse(name[index..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pitch;
    }

    /// <summary>"Am" is A minor, "G" is G major.</summary>
    public static Chord ParseChord(string name)
    {
        int root = Letters[char.ToUpperInvariant(name[0])];
        bool minor = name.EndsWith('m');
        return new Chord(root, minor ? 3 : 4, 7);
    }

    /// <summary>
    /// Reads a melody line. Fails loudly if any bar does not add up to a full bar, because a short bar
    /// would throw the whole loop out of time.
    /// </summary>
    public static List<ScoreNote> ParseMelody(string text, int beatsPerBar)
    {
        var notes = new List<ScoreNote>();
        double beat = 0;
        var bars = text.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (int bar = 0; bar < bars.Length; bar++)
        {
            double barStart = beat;
            foreach (var token in bars[bar].Split((char[])[' ', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                int? midi = parts[0] == "r" ? null : ParsePitch(parts[0]);
                notes.Add(new ScoreNote(beat, beats, midi));
                beat += beats;
            }
            if (Math.Abs(beat - barStart - beatsPerBar) > 1e-9)
                throw new InvalidOperationException($"Melody bar {bar + 1} has {beat - barStart} beats, not {beatsPerBar}.");
        }
        return notes;
    }
}

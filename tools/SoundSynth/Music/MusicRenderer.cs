using SoundSynth.Synthesis;

namespace SoundSynth.Music;

/// <summary>
/// Plays the score into one buffer exactly as long as the tune. Notes that ring past the end wrap
/// round to the start, just as they would when the game loops it, so the seam cannot click.
/// </summary>
internal static class MusicRenderer
{
    private const double MelodyLevel = 0.5;
    private const double MarimbaLevel = 0.2;
    private const double BassLevel = 0.45;
    private const double PadLevel = 0.05;

    // Which chord tone each eighth note of the bar plays, and how many octaves up.
    private static readonly (int Tone, int Octave)[] BrokenChord =
        [(0, 0), (2, 0), (1, 1), (2, 0), (0, 1), (2, 0), (1, 1), (2, 0)];

    public static float[] Render()
    {
        var tune = new float[Audio.Samples(Score.LengthSeconds)];
        var random = new Noise(0x3E10D1E);
        double beat = Score.SecondsPerBeat;

        foreach (var note in Notation.ParseMelody(Score.Melody, Score.BeatsPerBar))
        {
            if (note.Midi is not int midi) continue;
            var sound = Instruments.Bell(Audio.MidiToHz(midi), note.Beats * beat, Humanise(random, 0.9));
            Buffers.MixInto(tune, sound, note.StartBeat * beat, MelodyLevel, wrap: true);
        }

        for (int bar = 0; bar < Score.Bars; bar++)
        {
            var chord = Notation.ParseChord(Score.Chords[bar]);
            double barStart = bar * Score.BeatsPerBar * beat;
            int[] tones = [0, chord.Third, chord.Fifth];
            PlayBrokenChord(tune, chord, tones, barStart, random);
            PlayBass(tune, chord, barStart, random);
            PlayPad(tune, chord, tones, barStart);
        }

        return Mastering.FinishMusic(Reverb.Apply(tune, 0.22, looped: true));
    }

    private static void PlayBrokenChord(float[] tune, Chord chord, int[] tones, double barStart, Noise random)
    {
        // Root between C3 and B3, so the pattern stays under the melody.
        int root = 48 + chord.RootPitchClass;
        double eighth = Score.SecondsPerBeat / 2;
        for (int step = 0; step < BrokenChord.Length; step++)
        {
            var (tone, octave) = BrokenChord[step];
            double accent = step % 2 == 0 ? 1.0 : 0.75;
            var sound = Instruments.Marimba(Audio.MidiToHz(root + tones[tone] + 12 * octave), Humanise(random, accent));
            Buffers.MixInto(tune, sound, barStart + step * eighth, MarimbaLevel, wrap: true);
        }
    }

    private static void PlayBass(float[] tune, Chord chord, double barStart, Noise random)
    {
        // Between E2 and D#3: low enough to carry the chord, high enough for small speakers.
        int root = 36 + chord.RootPitchClass;
        if (root < 40) root += 12;
        double half = 2 * Score.SecondsPerBeat;
        int[] line = [root, root + chord.Fifth - 12 < 38 ? root + chord.Fifth : root + chord.Fifth - 12];
        for (int i = 0; i < line.Length; i++)
        {
            var sound = Instruments.Bass(Audio.MidiToHz(line[i]), half, Humanise(random, i == 0 ? 1.0 : 0.8));
            Buffers.MixInto(tune, sound, barStart + i * half, BassLevel, wrap: true);
        }
    }

    private static void PlayPad(float[] tune, Chord chord, int[] tones, double barStart)
    {
        double bar = Score.BeatsPerBar * Score.SecondsPerBeat;
        foreach (int tone in tones)
        {
            int midi = 60 + (chord.RootPitchClass + tone) % 12;
            Buffers.MixInto(tune, Instruments.Pad(Audio.MidiToHz(midi), bar, 1), barStart, PadLevel, wrap: true);
        }
    }

    /// <summary>A player never hits two notes exactly alike: small, seeded changes of loudness.</summary>
    private static double Humanise(Noise random, double velocity) => velocity * random.Range(0.9, 1.05);
}

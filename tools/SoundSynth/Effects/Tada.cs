using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A little fanfare: G C E G running up into a bright, held C major chord.</summary>
internal static class Tada
{
    // Soft horn: a few falling harmonics, so it is warm rather than brassy.
    private static readonly Partial[] Horn = [new(1, 1), new(2, 0.45), new(3, 0.22), new(4, 0.1), new(5, 0.05)];

    public static float[] Render()
    {
        var sound = new float[Audio.Samples(1.6)];
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            var note = Tone.Render(0.16, Audio.MidiToHz(run[i]), Envelope.Swell(0.012, 0.07, 0.07), Horn);
            Buffers.MixInto(sound, note, i * 0.095, 0.7 + 0.08 * i);
        }

        int[] chord = [72, 76, 79, 84];
        double chordAt = run.Length * 0.095;
        foreach (int midi in chord)
        {
            var pitch = Tone.Glide(Audio.MidiToHz(midi), Audio.MidiToHz(midi), 1).WithVibrato(5.5, 0.004);
            var note = Tone.Render(0.85, pitch, Envelope.Swell(0.02, 0.4, 0.42), Horn);
            Buffers.MixInto(sound, note, chordAt, midi == 84 ? 0.75 : 0.5);
        }
        // A bell on top of the chord for the "ta-da" shine.
        var bell = Tone.Render(0.8, Audio.MidiToHz(96), Envelope.Pluck(0.004, 0.2), [new(1, 1), new(2, 0.1, 15)]);
        Buffers.MixInto(sound, bell, chordAt, 0.25);

        return Reverb.Apply(sound, 0.25);
    }
}

using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A little fanfare: G C E G running up into a bright, held C major chord, with bells and a shimmer on top.</summary>
internal static class Tada
{
    // Soft horn: harmonics falling away steadily, so it has a bright edge without turning brassy.
    private static readonly Partial[] Horn =
        [new(1, 1), new(2, 0.5), new(3, 0.3), new(4, 0.18), new(5, 0.12), new(6, 0.08), new(7, 0.05), new(8, 0.035), new(10, 0.02)];

    private static readonly Partial[] Bell = [new(1, 1), new(2, 0.2, 10), new(2.76, 0.3, 14), new(5.4, 0.15, 25)];

    public static float[] Render()
    {
        var sound = new float[Audio.Samples(1.6)];
        int[] run = [67, 72, 76, 79];
        for (int i = 0; i < run.Length; i++)
        {
            var note = Tone.Render(0.16, Audio.MidiToHz(run[i]), Envelope.Swell(0.008, 0.07, 0.07), Horn);
            Buffers.MixInto(sound, note, i * 0.095, 0.7 + 0.08 * i);
        }

        int[] chord = [72, 76, 79, 84];
        double chordAt = run.Length * 0.095;
        foreach (int midi in chord)
        {
            var pitch = Tone.Glide(Audio.MidiToHz(midi), Audio.MidiToHz(midi), 1).WithVibrato(5.5, 0.004);
            var note = Tone.Render(0.85, pitch, Envelope.Swell(0.012, 0.4, 0.42), Horn);
            Buffers.MixInto(sound, note, chordAt, midi == 84 ? 0.75 : 0.5);
        }
        // Two bells and a swell of glitter on top of the chord for the "ta-da" shine.
        Buffers.MixInto(sound, Tone.Render(0.8, Audio.MidiToHz(96), Envelope.Pluck(0.002, 0.2), Bell), chordAt, 0.6);
        Buffers.MixInto(sound, Tone.Render(0.7, Audio.MidiToHz(100), Envelope.Pluck(0.002, 0.16), Bell), chordAt + 0.06, 0.5);
        Buffers.MixInto(sound, Glint.Air(0x7ADA, 0.9, Envelope.Swell(0.01, 0.2, 0.6), lowHz: 5500), chordAt, 1.4);

        return Reverb.Apply(sound, 0.25, damping: 0.3);
    }
}

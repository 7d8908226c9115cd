/*
 * Mixes five overlapping notes into one buffer, then adds a high tone and a layer of air timed to
 * the last note.
 */
using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A giggly chirp: quick notes scooping up a major arpeggio, the last one wobbling with a laugh and a twinkle.</summary>
internal static class Happy
{
    private static readonly Partial[] Chirp = [new(1, 1), new(2, 0.25, 10), new(3.9, 0.18, 30), new(5.2, 0.12, 40)];

    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.85)];
        int[] notes = [72, 76, 79, 84, 88];
        double step = 0.075;
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Audio.MidiToHz(notes[i]);
            bool last = i == notes.Length - 1;
            var pitch = Tone.Glide(hz * 0.9, hz, 0.03);
            var note = last
                ? Tone.Render(0.4, pitch.WithVibrato(9, 0.02), Envelope.Swell(0.006, 0.16, 0.2).Times(Envelope.Tremolo(14, 0.6)), Chirp)
                : Tone.Render(0.12, pitch, Envelope.Pluck(0.004, 0.05), Chirp);
            // Notes start 0.075 s apart but last 0.12 s, so neighbours overlap by 0.045 s. Levels
            // climb from 0.7 to 0.85, then the longer last note drops to 0.75.
            Buffers.MixInto(sound, note, i * step, last ? 0.75 : 0.7 + 0.05 * i);
        }
        var twinkle = Tone.Render(0.3, Audio.MidiToHz(100), Envelope.Pluck(0.002, 0.08), [new(1, 1), new(2.76, 0.3, 30), new(5.4, 0.15, 50)]);
        // 4 * step is the last note's start, 0.3 s, so it must change with the number of notes.
        Buffers.MixInto(sound, twinkle, 4 * step + 0.05, 0.8);
        Buffers.MixInto(sound, Glint.Air(0x4A99, 0.45, Envelope.Swell(0.02, 0.1, 0.3), lowHz: 6000), 4 * step, 0.6);
        return sound;
    }
}

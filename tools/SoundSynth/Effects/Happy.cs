using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A giggly chirp: quick notes scooping up a major arpeggio, the last one wobbling with a laugh.</summary>
internal static class Happy
{
    private static readonly Partial[] Chirp = [new(1, 1), new(2, 0.2, 10), new(3.9, 0.06, 40)];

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
                ? Tone.Render(0.4, pitch.WithVibrato(9, 0.02), Envelope.Swell(0.008, 0.16, 0.2).Times(Envelope.Tremolo(14, 0.6)), Chirp)
                : Tone.Render(0.12, pitch, Envelope.Pluck(0.006, 0.05), Chirp);
            Buffers.MixInto(sound, note, i * step, last ? 0.75 : 0.7 + 0.05 * i);
        }
        return sound;
    }
}

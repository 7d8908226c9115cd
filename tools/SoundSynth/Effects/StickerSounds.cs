using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>The sticker book's three sounds: a sticker popping out, a sticker landing in the book, a page turning.</summary>
internal static class StickerSounds
{
    /// <summary>A sticker peeled off and shown: a soft rubbery "bloop" that bounces up a fifth.</summary>
    public static float[] Pop()
    {
        var sound = new float[Audio.Samples(0.32)];
        var bloop = Tone.Render(0.16, Tone.Glide(330, 620, 0.07), Envelope.Pluck(0.006, 0.05), Tone.Round);
        var bounce = Tone.Render(0.2, Tone.Glide(660, 930, 0.05), Envelope.Pluck(0.005, 0.06), Tone.Round);
        Buffers.MixInto(sound, bloop, 0);
        Buffers.MixInto(sound, bounce, 0.09, 0.55);
        // the crisp little "p" of the sticker coming free
        Buffers.MixInto(sound, Glint.Tick(0x57C4, 7000, decayTau: 0.008), 0, 2.2);
        Buffers.MixInto(sound, Glint.Tick(0x57C5, 8000, decayTau: 0.006), 0.09, 1.2);
        return sound;
    }

    /// <summary>Into the book: a warm pat, then three bells climbing a major chord (successes rise).</summary>
    public static float[] IntoBook()
    {
        var sound = new float[Audio.Samples(0.9)];
        var pat = new Noise(0x51C3E5).Soft(0.06);
        Filtering.Apply(pat, Biquad.LowPass(900));
        Buffers.Shape(pat, Envelope.Pluck(0.004, 0.018));
        Buffers.MixInto(sound, pat, 0, 0.5);
        Partial[] bell = [new(1, 1), new(2.0, 0.16, 14), new(2.76, 0.3, 20), new(3.0, 0.05, 22), new(5.4, 0.15, 35)];
        int[] notes = [72, 76, 79, 84]; // C5 E5 G5 C6
        for (int i = 0; i < notes.Length; i++)
        {
            var ping = Tone.Render(0.45, Audio.MidiToHz(notes[i]), Envelope.Pluck(0.005, 0.14), bell);
            Buffers.MixInto(sound, ping, 0.03 + i * 0.075, i == notes.Length - 1 ? 0.9 : 0.7);
        }
        // a twinkle over the last bell, so the sticker shines as it lands
        var twinkle = Tone.Render(0.35, Audio.MidiToHz(96), Envelope.Pluck(0.002, 0.1), [new(1, 1), new(2.76, 0.4, 25), new(5.4, 0.2, 40)]);
        Buffers.MixInto(sound, twinkle, 0.03 + 3 * 0.075, 0.7);
        Buffers.MixInto(sound, Glint.Air(0x51C3E6, 0.5, Envelope.Swell(0.01, 0.1, 0.35), lowHz: 6000), 0.03 + 3 * 0.075, 0.8);
        var room = Reverb.Apply(sound, 0.2, roomSize: 0.55, damping: 0.6);
        Buffers.Shape(room, Envelope.Swell(0.003, 0.55, 0.3));
        return room;
    }

    /// <summary>A page of the book turning: a papery swish that rises and falls, with a soft flap at the end.</summary>
    public static float[] PageTurn()
    {
        const double seconds = 0.42;
        var paper = new Noise(0x9A6E21).Soft(seconds);
        Filtering.SweepBandPass(paper, t => 900 + 1600 * Math.Sin(Math.PI * Math.Min(1, t / seconds)), q: 0.9);
        Buffers.Shape(paper, Envelope.Swell(0.16, 0.05, 0.18));
        var flap = new Noise(0x3D11F0).Soft(0.08);
        Filtering.Apply(flap, Biquad.LowPass(700));
        Buffers.Shape(flap, Envelope.Pluck(0.004, 0.02));
        var sound = new float[Audio.Samples(seconds + 0.1)];
        Buffers.MixInto(sound, paper, 0);
        Buffers.MixInto(sound, flap, seconds - 0.06, 0.6);
        Filtering.Apply(sound, Biquad.LowPass(4000));
        return sound;
    }
}

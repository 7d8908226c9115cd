using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>The everyday tap: a round wooden "pop" that bends up a little, like a bubble, with a crisp little tick on top.</summary>
internal static class ButtonClick
{
    public static float[] Render()
    {
        // A woody body (the 2.76 and 5.4 partials are what a struck bar has) that dies fast, over a bubbly sine.
        Partial[] woody = [new(1, 1), new(2.76, 0.3, 55), new(5.4, 0.16, 90), new(9.6, 0.1, 160)];
        var body = Tone.Render(0.11, Tone.Glide(520, 700, 0.05), Envelope.Pluck(0.002, 0.028), woody);
        var pop = Bubble.Render(900, 0.04, rise: 0.3, attack: 0.002, decayTau: 0.012);

        var sound = new float[Audio.Samples(0.11)];
        Buffers.MixInto(sound, body, 0);
        Buffers.MixInto(sound, pop, 0, 0.25);
        Buffers.MixInto(sound, Glint.Tick(0xC11C, 7500, decayTau: 0.007), 0, 1.5);
        return sound;
    }
}

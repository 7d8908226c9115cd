using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>One drop of syrup: a glassy touch of the surface, then the quick upward "plip".</summary>
internal static class Drop
{
    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.16)];
        var touch = Tone.Render(0.03, 2600, Envelope.Pluck(0.001, 0.006), [new(1, 1), new(2.4, 0.5, 150), new(3.9, 0.3, 250)]);
        var plip = Tone.Render(0.14, Tone.Glide(650, 1500, 0.06), Envelope.Pluck(0.003, 0.035), [new(1, 1), new(2, 0.18, 12), new(4, 0.06, 60)]);
        Buffers.MixInto(sound, touch, 0, 0.5);
        Buffers.MixInto(sound, Glint.Tick(0xD209, 8000, decayTau: 0.005), 0, 2.0);
        Buffers.MixInto(sound, plip, 0.008);
        return sound;
    }
}

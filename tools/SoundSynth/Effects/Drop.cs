using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>One drop of syrup: a tiny touch of the surface, then the quick upward "plip".</summary>
internal static class Drop
{
    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.16)];
        var touch = Tone.Render(0.02, 2200, Envelope.Pluck(0.002, 0.004), Tone.Pure);
        var plip = Tone.Render(0.14, Tone.Glide(650, 1500, 0.06), Envelope.Pluck(0.004, 0.035), Tone.Round);
        Buffers.MixInto(sound, touch, 0, 0.12);
        Buffers.MixInto(sound, plip, 0.008);
        return sound;
    }
}

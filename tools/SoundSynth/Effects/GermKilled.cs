using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A germ vanishing: a squishy splat, a round pop, and two little bubbles floating off.</summary>
internal static class GermKilled
{
    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.45)];

        var splat = new Noise(0x6E2A).Soft(0.1);
        Filtering.SweepBandPass(splat, t => 1400 * Math.Exp(-t / 0.05) + 350, q: 1.2);
        Buffers.Shape(splat, Envelope.Pluck(0.004, 0.025));
        var squelch = Tone.Render(0.1, Tone.Glide(380, 140, 0.09).WithVibrato(45, 0.08), Envelope.Pluck(0.006, 0.035), Tone.Round);

        Buffers.MixInto(sound, splat, 0, 0.7);
        Buffers.MixInto(sound, squelch, 0, 0.8);
        Buffers.MixInto(sound, Bubble.Render(380, 0.08, rise: 1.6, attack: 0.004, decayTau: 0.03), 0.085, 1.0);
        Buffers.MixInto(sound, Bubble.Render(820, 0.06, rise: 0.8, decayTau: 0.018), 0.2, 0.45);
        Buffers.MixInto(sound, Bubble.Render(1100, 0.05, rise: 0.8, decayTau: 0.015), 0.29, 0.3);
        return sound;
    }
}

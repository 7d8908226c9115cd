/*
 * Layers short sounds into one 0.45 s buffer by start time and level: splat and squelch at 0, tick
 * and pop at 0.085 s, then two rising tones, the last ending at 0.29 + 0.07 = 0.36 s.
 */
using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A germ vanishing: a squishy splat, a crisp round pop, and two little glinting bubbles floating off.</summary>
internal static class GermKilled
{
    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.45)];

        var splat = new Noise(0x6E2A).Soft(0.1, 8000);
        // The band's centre falls from 3850 Hz to about 1640 Hz after 0.04 s, heading for 350.
        // Filter and envelope change splat in place, so both must precede the mixing.
        Filtering.SweepBandPass(splat, t => 3500 * Math.Exp(-t / 0.04) + 350, q: 1.2);
        Buffers.Shape(splat, Envelope.Pluck(0.003, 0.025));
        var squelch = Tone.Render(0.1, Tone.Glide(380, 140, 0.09).WithVibrato(45, 0.08), Envelope.Pluck(0.006, 0.035), Tone.Round);
        Partial[] bright = [new(1, 1), new(2.9, 0.35, 50), new(5.1, 0.2, 70)];

        Buffers.MixInto(sound, splat, 0, 0.7);
        Buffers.MixInto(sound, squelch, 0, 0.8);
        Buffers.MixInto(sound, Glint.Tick(0x6E2B, 6500, decayTau: 0.008), 0.085, 2.0);
        Buffers.MixInto(sound, Bubble.Render(380, 0.08, rise: 1.6, attack: 0.003, decayTau: 0.03), 0.085, 1.0);
        Buffers.MixInto(sound, Tone.Render(0.08, Tone.Glide(1640, 2950, 0.06), Envelope.Pluck(0.002, 0.018), bright), 0.2, 0.4);
        Buffers.MixInto(sound, Tone.Render(0.07, Tone.Glide(2200, 3960, 0.05), Envelope.Pluck(0.002, 0.015), bright), 0.29, 0.28);
        return sound;
    }
}

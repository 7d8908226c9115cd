using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Something sliding in: breathy air through a filter that rises as it arrives.</summary>
internal static class Tween
{
    private const double Seconds = 0.35;

    public static float[] Render()
    {
        var air = new Noise(0x7733E1).Soft(Seconds);
        var body = (float[])air.Clone();
        Filtering.SweepBandPass(air, t => 450 * Math.Pow(1800.0 / 450, t / Seconds), q: 1.4);
        Filtering.SweepBandPass(body, t => 250 * Math.Pow(600.0 / 250, t / Seconds), q: 1.0);

        var sound = new float[air.Length];
        Buffers.MixInto(sound, air, 0);
        Buffers.MixInto(sound, body, 0, 0.6);
        Filtering.Apply(sound, Biquad.LowPass(2500));
        // Swells up as it comes in, then settles quickly.
        Buffers.Shape(sound, Envelope.Swell(0.2, 0.02, 0.13));
        return sound;
    }
}

using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Something sliding in: breathy air through a filter that rises as it arrives, with a light airy edge.</summary>
internal static class Tween
{
    private const double Seconds = 0.35;

    public static float[] Render()
    {
        var air = new Noise(0x7733E1).Soft(Seconds, 9000);
        var body = (float[])air.Clone();
        var edge = (float[])air.Clone();
        Filtering.SweepBandPass(air, t => 450 * Math.Pow(1800.0 / 450, t / Seconds), q: 1.4);
        Filtering.SweepBandPass(body, t => 250 * Math.Pow(600.0 / 250, t / Seconds), q: 1.0);
        Filtering.SweepBandPass(edge, t => 2500 * Math.Pow(7000.0 / 2500, t / Seconds), q: 1.2);

        var sound = new float[air.Length];
        Buffers.MixInto(sound, air, 0);
        Buffers.MixInto(sound, body, 0, 0.6);
        Buffers.MixInto(sound, edge, 0, 0.45);
        // Swells up as it comes in, then settles quickly.
        Buffers.Shape(sound, Envelope.Swell(0.2, 0.02, 0.13));
        return sound;
    }
}

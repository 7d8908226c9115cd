using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>
/// Pouring: a soft bed of trickle with glugs bubbling on top and a little splash of fizz. The glugs climb a little
/// in pitch, the way a cup sounds as it fills.
/// </summary>
internal static class Liquid
{
    private const double Seconds = 1.2;

    public static float[] Render()
    {
        var random = new Noise(0x11C01D);
        var sound = new float[Audio.Samples(Seconds + 0.1)];

        var trickle = random.Soft(Seconds);
        Filtering.Apply(trickle, Biquad.BandPass(700, 0.8));
        Filtering.Apply(trickle, Biquad.LowPass(1800));
        Buffers.Shape(trickle, Envelope.Swell(0.15, Seconds - 0.45, 0.3).Times(Envelope.Tremolo(7, 0.5)));
        Buffers.MixInto(sound, trickle, 0, 0.35);
        var splash = Glint.Air(0x11C01E, Seconds, Envelope.Swell(0.15, Seconds - 0.45, 0.3).Times(Envelope.Tremolo(11, 0.7)), lowHz: 5000, highHz: 9000);
        Buffers.MixInto(sound, splash, 0, 0.06);

        for (double at = 0.02; at < Seconds - 0.15; at += random.Range(0.06, 0.12))
        {
            double filled = at / Seconds;
            double hz = random.Range(240, 420) * (1 + 0.5 * filled);
            double length = random.Range(0.05, 0.08);
            var glug = Bubble.Render(hz, length, rise: random.Range(0.4, 0.8), attack: 0.004);
            double level = random.Range(0.5, 1.0) * Envelope.Swell(0.1, Seconds - 0.4, 0.25)(at);
            Buffers.MixInto(sound, glug, at, level);
        }
        return sound;
    }
}

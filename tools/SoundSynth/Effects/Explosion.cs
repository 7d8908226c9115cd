using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A cartoon "poof": a soft puff of air closing down quickly, over a gentle round thump, with a fizz of air.</summary>
internal static class Explosion
{
    private const double Seconds = 0.7;

    public static float[] Render()
    {
        var puff = new Noise(0xB00F).Soft(Seconds, 3000);
        Filtering.SweepLowPass(puff, t => 200 + 2200 * Math.Exp(-t / 0.12), q: 0.9);
        Buffers.Shape(puff, Envelope.Pluck(0.02, 0.17));

        var thump = Tone.Render(0.35, Tone.Glide(150, 60, 0.25), Envelope.Pluck(0.01, 0.09), Tone.Round);
        // A small bright "pf" on top, so it reads as a puff and not a bang, and a fizz that settles like dust.
        var pop = Bubble.Render(500, 0.08, rise: 0.8, attack: 0.004, decayTau: 0.025);
        var fizz = Glint.Air(0xB010, 0.5, Envelope.Pluck(0.01, 0.1), lowHz: 4500, highHz: 10000);

        var sound = new float[Audio.Samples(Seconds)];
        Buffers.MixInto(sound, puff, 0);
        Buffers.MixInto(sound, thump, 0, 0.5);
        Buffers.MixInto(sound, pop, 0.005, 0.3);
        Buffers.MixInto(sound, fizz, 0.01, 0.12);
        return sound;
    }
}

using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Twinkles climbing a major pentatonic, each a little glass bell, shimmering out over a breath of glitter.</summary>
internal static class Sparkle
{
    // C6 up a major pentatonic to G7, then twinkling about the top.
    private static readonly int[] Steps = [84, 86, 88, 91, 93, 96, 98, 100, 103, 100, 103, 105];

    public static float[] Render()
    {
        var random = new Noise(0x5BA4C1E);
        var sound = new float[Audio.Samples(0.8)];
        // Glass: the inharmonic upper partials ring briefly, which is the glint; the fundamental carries the note.
        Partial[] glass = [new(1, 1), new(2.0, 0.2, 20), new(2.76, 0.4, 22), new(4.1, 0.25, 32), new(5.4, 0.15, 45)];
        double step = 0.055;
        for (int i = 0; i < Steps.Length; i++)
        {
            double hz = Audio.MidiToHz(Steps[i]) * (1 + random.Range(-0.002, 0.002));
            var ping = Tone.Render(0.3, t => hz * (1 + 0.003 * Math.Sin(2 * Math.PI * 6 * t)), Envelope.Pluck(0.002, 0.09), glass);
            double level = 0.55 + 0.45 * Math.Sin(Math.PI * Math.Min(1, (i + 1) / 7.0)) * random.Range(0.8, 1.0);
            Buffers.MixInto(sound, ping, i * step, level);
        }
        Buffers.MixInto(sound, Glint.Air(0x5BA4, 0.75, Envelope.Swell(0.08, 0.35, 0.3), lowHz: 7000), 0, 0.5);
        var shimmer = Reverb.Apply(sound, 0.35, roomSize: 0.7, damping: 0.3);
        Buffers.Shape(shimmer, Envelope.Swell(0.003, 0.55, 0.24));
        return shimmer;
    }
}

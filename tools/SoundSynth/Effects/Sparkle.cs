using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Twinkles climbing a major pentatonic, each a little glass bell, shimmering out.</summary>
internal static class Sparkle
{
    // C6 up a major pentatonic to G7, then twinkling about the top. Every partial stays under the soft limit.
    private static readonly int[] Steps = [84, 86, 88, 91, 93, 96, 98, 100, 103, 100, 103, 105];

    public static float[] Render()
    {
        var random = new Noise(0x5BA4C1E);
        var sound = new float[Audio.Samples(0.8)];
        Partial[] glass = [new(1, 1), new(2.0, 0.12, 20), new(2.76, 0.05, 30)];
        double step = 0.055;
        for (int i = 0; i < Steps.Length; i++)
        {
            double hz = Audio.MidiToHz(Steps[i]) * (1 + random.Range(-0.002, 0.002));
            var ping = Tone.Render(0.3, t => hz * (1 + 0.003 * Math.Sin(2 * Math.PI * 6 * t)), Envelope.Pluck(0.004, 0.09), glass);
            double level = 0.55 + 0.45 * Math.Sin(Math.PI * Math.Min(1, (i + 1) / 7.0)) * random.Range(0.8, 1.0);
            Buffers.MixInto(sound, ping, i * step, level);
        }
        var shimmer = Reverb.Apply(sound, 0.35, roomSize: 0.7, damping: 0.5);
        Buffers.Shape(shimmer, Envelope.Swell(0.005, 0.55, 0.24));
        return shimmer;
    }
}

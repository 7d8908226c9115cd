using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>"Try again": two soft round boops stepping down, each sagging a touch. Kind, never a buzzer.</summary>
internal static class Failed
{
    public static float[] Render()
    {
        Partial[] soft = [new(1, 1), new(2, 0.2), new(3, 0.06)];
        var first = Tone.Render(0.2, Tone.Glide(440, 420, 0.2), Envelope.Swell(0.012, 0.1, 0.085), soft);
        var second = Tone.Render(0.32, Tone.Glide(349, 318, 0.3), Envelope.Swell(0.012, 0.16, 0.15), soft);

        var sound = new float[Audio.Samples(0.56)];
        Buffers.MixInto(sound, first, 0);
        Buffers.MixInto(sound, second, 0.23, 0.95);
        return sound;
    }
}

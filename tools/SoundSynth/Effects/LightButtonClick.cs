using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Picking up a tool: the same family as the tap, higher, lighter and quicker.</summary>
internal static class LightButtonClick
{
    public static float[] Render()
    {
        Partial[] woody = [new(1, 1), new(2.76, 0.15, 90)];
        return Tone.Render(0.065, Tone.Glide(1050, 1350, 0.03), Envelope.Pluck(0.002, 0.016), woody);
    }
}

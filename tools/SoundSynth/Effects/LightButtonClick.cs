using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>Picking up a tool: the same family as the tap, higher, lighter and quicker.</summary>
internal static class LightButtonClick
{
    public static float[] Render()
    {
        Partial[] woody = [new(1, 1), new(2.76, 0.22, 80), new(5.4, 0.16, 120)];
        var body = Tone.Render(0.065, Tone.Glide(1050, 1350, 0.03), Envelope.Pluck(0.0015, 0.016), woody);
        Buffers.MixInto(body, Glint.Tick(0x11C7, 8500, decayTau: 0.006), 0, 1.2);
        return body;
    }
}

/*
 * Mixes a sung vowel, a gliding tone and a late bubble into one buffer.
 */
using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>A cartoon swallow: a throaty "gul" sliding down, closed by a round little "p" pop.</summary>
internal static class Gulp
{
    public static float[] Render()
    {
        var sound = new float[Audio.Samples(0.36)];
        // The vowel reaches Oo at 0.15 s, and Math.Min holds it there.
        var gul = FormantVoice.Render(
            0.2,
            Tone.Glide(190, 120, 0.18),
            Envelope.Swell(0.02, 0.1, 0.07),
            t => Vowel.Uh.Lerp(Vowel.Oo, Math.Min(1, t / 0.15)));
        var body = Tone.Render(0.2, Tone.Glide(260, 130, 0.16), Envelope.Swell(0.015, 0.09, 0.09), Tone.Round);
        var pop = Bubble.Render(200, 0.12, rise: 1.4, attack: 0.006, decayTau: 0.04);

        Buffers.MixInto(sound, gul, 0, 0.8);
        Buffers.MixInto(sound, body, 0, 0.5);
        // Overlaps the 0.2 s layers by 10 ms and ends at 0.31 s, inside the buffer.
        Buffers.MixInto(sound, pop, 0.19, 0.9);
        return sound;
    }
}

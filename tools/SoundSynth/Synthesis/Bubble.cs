namespace SoundSynth.Synthesis;

/// <summary>
/// A water bubble: a sine whose pitch rises as it dies away. Drops, glugs, pops and splats are all
/// made from these.
/// </summary>
internal static class Bubble
{
    public static float[] Render(double hz, double seconds, double rise = 0.6, double attack = 0.002, double decayTau = 0) =>
        Tone.Render(
            seconds,
            Tone.Glide(hz, hz * (1 + rise), seconds),
            Envelope.Pluck(attack, decayTau > 0 ? decayTau : seconds / 3),
            Tone.Pure);
}

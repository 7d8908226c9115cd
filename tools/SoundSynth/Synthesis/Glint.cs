namespace SoundSynth.Synthesis;

/// <summary>
/// The bright edges that make a sound feel real next to the art: the tiny tick at the start of a tap or a pop,
/// and the soft air over a sparkle or a fanfare. Both are band-limited noise, kept well under the tone they sit on.
/// </summary>
internal static class Glint
{
    /// <summary>A rounded tick of a few milliseconds about a centre frequency: the "t" of a tap.</summary>
    public static float[] Tick(ulong seed, double centreHz = 7000, double decayTau = 0.003, double seconds = 0.03)
    {
        var tick = new Noise(seed).White(seconds);
        Filtering.Apply(tick, Biquad.BandPass(centreHz, 0.9));
        Filtering.Apply(tick, Biquad.BandPass(centreHz, 0.9));
        Buffers.Shape(tick, Envelope.Pluck(0.0006, decayTau));
        Envelope.FadeOut(tick, 0.004);
        return tick;
    }

    /// <summary>Soft air between about 6 and 12 kHz under an envelope: the shimmer of glitter, not a hiss.</summary>
    public static float[] Air(ulong seed, double seconds, Func<double, double> envelope, double lowHz = 6000, double highHz = 12000)
    {
        var air = new Noise(seed).White(seconds);
        Filtering.Apply(air, Biquad.HighPass(lowHz));
        Filtering.Apply(air, Biquad.HighPass(lowHz));
        Filtering.SteepLowPass(air, highHz);
        Buffers.Shape(air, envelope);
        Envelope.FadeOut(air, 0.004);
        return air;
    }
}

namespace SoundSynth.Synthesis;

/// <summary>The format every sound is made in, plus the unit conversions the recipes share.</summary>
internal static class Audio
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Partials fade out between these two frequencies: high enough for the glint of a bell or a pop, low enough
    /// that nothing sounds sharp or hissy.
    /// </summary>
    public const double BrightStartHz = 11000;
    public const double BrightLimitHz = 15000;

    /// <summary>The music stays darker than the effects, so they stand out over it.</summary>
    public const double MusicLimitHz = 6000;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Seconds(int samples) => (double)samples / SampleRate;

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain <= 0 ? double.NegativeInfinity : 20 * Math.Log10(gain);

    public static double MidiToHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    /// <summary>How much of a partial at this frequency we let through (1 below the soft band, 0 above it).</summary>
    public static double BrightnessRollOff(double hz)
    {
        if (hz <= BrightStartHz) return 1;
        if (hz >= BrightLimitHz) return 0;
        double x = (hz - BrightStartHz) / (BrightLimitHz - BrightStartHz);
        return 0.5 + 0.5 * Math.Cos(Math.PI * x);
    }
}

using SoundSynth.Synthesis;

namespace SoundSynth.Effects;

/// <summary>
/// Three germ characters, each its own silly voice: a tiny high giggler, a low wobbly blubberer and
/// a squeaky slider. Their formants are raised, which is what makes them sound small.
/// </summary>
internal static class GermVoices
{
    /// <summary>"Hee-hee-hee-hee": quick breathy giggles, each one a step lower.</summary>
    public static float[] Giggler()
    {
        const double syllable = 0.1;
        const double gap = 0.055;
        const int count = 4;
        double seconds = count * (syllable + gap) + 0.05;
        var tiny = Vowel.Ee.Scaled(1.25);

        double Position(double t) => t % (syllable + gap);
        int Index(double t) => (int)(t / (syllable + gap));
        double Voicing(double t) =>
            Index(t) >= count ? 0 : Envelope.Swell(0.02, syllable - 0.05, 0.03)(Position(t) - 0.015);
        double Breath(double t) =>
            Index(t) >= count ? 0 : 0.35 * Envelope.Swell(0.006, 0.008, 0.012)(Position(t));
        double Pitch(double t) => 620 * Math.Pow(0.93, Index(t)) * (1.06 - 0.5 * Position(t));

        return FormantVoice.Render(seconds, Pitch, Voicing, _ => tiny, Breath, seed: 0x61661E);
    }

    /// <summary>"Bwo-bwo-bwo-bwoo": a low round voice wobbling its lips, sliding up at the end.</summary>
    public static float[] Blubberer()
    {
        const double seconds = 0.8;
        const double wobbleHz = 6.5;
        double Pitch(double t) => (175 + 90 * Envelope.SmoothRamp((t - 0.5) / 0.25)) * (1 + 0.06 * Math.Sin(2 * Math.PI * wobbleHz * t));
        double Mouth(double t) => 0.5 - 0.5 * Math.Cos(2 * Math.PI * wobbleHz * t);
        Vowel Shape(double t) => Vowel.Oo.Lerp(Vowel.Ah, Mouth(t)).Scaled(1.15);
        double Voicing(double t) => Envelope.Swell(0.03, seconds - 0.2, 0.16)(t) * (0.35 + 0.65 * Mouth(t));

        return FormantVoice.Render(seconds, Pitch, Voicing, Shape);
    }

    /// <summary>"Ooo-WHEE-ooo": a squeaky slide up and back down, fluttering all the way.</summary>
    public static float[] Slider()
    {
        const double seconds = 0.75;
        double Arc(double t) => Math.Sin(Math.PI * Math.Clamp(t / (seconds - 0.05), 0, 1));
        double Pitch(double t) => (330 + 480 * Arc(t)) * (1 + 0.035 * Math.Sin(2 * Math.PI * 11 * t));
        Vowel Shape(double t) => Vowel.Oo.Lerp(Vowel.Ee, Arc(t)).Scaled(1.3);
        double Voicing(double t) => Envelope.Swell(0.04, seconds - 0.2, 0.15)(t);

        return FormantVoice.Render(seconds, Pitch, Voicing, Shape);
    }
}

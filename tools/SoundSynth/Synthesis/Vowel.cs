namespace SoundSynth.Synthesis;

/// <summary>The three formant frequencies that make a voice sound like a vowel.</summary>
internal readonly record struct Vowel(double F1, double F2, double F3)
{
    public static readonly Vowel Ee = new(300, 2400, 3100);
    public static readonly Vowel Eh = new(580, 1900, 2600);
    public static readonly Vowel Ah = new(800, 1250, 2700);
    public static readonly Vowel Uh = new(620, 1150, 2500);
    public static readonly Vowel Oh = new(480, 880, 2500);
    public static readonly Vowel Oo = new(330, 820, 2300);

    public Vowel Lerp(Vowel to, double x) =>
        new(F1 + (to.F1 - F1) * x, F2 + (to.F2 - F2) * x, F3 + (to.F3 - F3) * x);

    /// <summary>A smaller mouth has higher formants: this is what makes a voice sound tiny.</summary>
    public Vowel Scaled(double factor) => new(F1 * factor, F2 * factor, F3 * factor);
}

/*
 * Pairs each effect's file name with the method that renders it, for the program to call, master
 * and write.
 */
namespace SoundSynth.Effects;

/// <summary>Every sound effect the game loads, by the file name it loads it from.</summary>
internal static class SoundCatalogue
{
    /// <summary>
    /// The program runs these in parallel, so recipes must not share mutable state. SoundRules
    /// looks up bright effects by these exact names; a rename here alone skips that check.
    /// </summary>
    public static readonly IReadOnlyList<(string FileName, Func<float[]> Render)> Effects =
    [
        ("ButtonClick.wav", ButtonClick.Render),
        ("LightButtonClick.wav", LightButtonClick.Render),
        ("Drop.wav", Drop.Render),
        ("Liquid.wav", Liquid.Render),
        ("Gulp.wav", Gulp.Render),
        ("Sparkle.wav", Sparkle.Render),
        ("Tween.wav", Tween.Render),
        ("Failed.wav", Failed.Render),
        ("Explosion.wav", Explosion.Render),
        ("Tada.wav", Tada.Render),
        ("Happy.wav", Happy.Render),
        ("GermKilled.wav", GermKilled.Render),
        ("GermVoice1.wav", GermVoices.Giggler),
        ("GermVoice2.wav", GermVoices.Blubberer),
        ("GermVoice3.wav", GermVoices.Slider),
        ("StickerPop.wav", StickerSounds.Pop),
        ("StickerIn.wav", StickerSounds.IntoBook),
        ("PageTurn.wav", StickerSounds.PageTurn),
    ];

    /// <summary>
    /// Kept out of Effects because music goes through FinishMusic, not FinishEffect.
    /// </summary>
    public const string MusicFileName = "Music.wav";
}

namespace WardPals.Game.Shell;

/// <summary>The screens. The back-key rule compares these numbers, so they are fixed; new screens go at the end.</summary>
public enum GameScene
{
    GDPR = 0,
    MAINMENU = 1,
    CHARACTERSELECTION = 2,
    LEVELSELECTION = 3,
    CHEMICALVIEW = 4,
    VIRUSVIEW = 5,
    XRAYVIEW = 6,
    EYEVIEW = 7,
    STICKERBOOK = 8,
}

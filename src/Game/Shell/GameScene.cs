namespace WardPals.Game.Shell;

/// <summary>
/// The screens the game's parts name, with fixed numbers. Where each
/// leads with the back key, and which template it is, the screen table says. A room added by a row of its own
/// needs no name here: its row gives it a number past these.
/// </summary>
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

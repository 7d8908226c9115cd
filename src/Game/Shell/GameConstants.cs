namespace WardPals.Game.Shell;

/// <summary>Names several screens share: the mini-games' scene names and the consent's preference key.</summary>
public static class GameConstants
{
    public const string CURRENTSCENE_CHEMICALVIEW = "ChemicalView";
    public const string CURRENTSCENE_VIRUSVIEW = "VirusView";
    public const string CURRENTSCENE_XRAYVIEW = "XrayView";
    public const string CURRENTSCENE_EYEVIEW = "EyeView";
    public const string GDPR = "GDPR";
}

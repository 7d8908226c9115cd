using WardPals.Game.Minigames;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Tests.Screens.TestRoom;

/// <summary>The test room's class: a plaster on the graze, its own sound, and the shared happy ending.</summary>
public sealed class BandageView : MiniGameView
{
    public SceneNode? goodJobPopUp;
    public SoundClip? plasterOn;

    public override void OnCrossOfTutorialPressed() { }

    public void OnPlasterOn()
    {
        Sounds?.PlayEffect(plasterOn);
        ShowEndingThenHome(goodJobPopUp, nameof(goodJobPopUp));
    }
}

using WardPals.Game.Shell;

namespace WardPals.Game.Screens;

/// <summary>Four buttons, one per treatment; every mini-game comes back here.</summary>
public sealed class LevelSelectionView : SelectionView
{
    public void OnMiniGameClicked(int id)
    {
        ClickSound();
        var (name, scene) = id switch
        {
            1 => (GameConstants.CURRENTSCENE_CHEMICALVIEW, GameScene.CHEMICALVIEW),
            2 => (GameConstants.CURRENTSCENE_VIRUSVIEW, GameScene.VIRUSVIEW),
            3 => (GameConstants.CURRENTSCENE_XRAYVIEW, GameScene.XRAYVIEW),
            4 => (GameConstants.CURRENTSCENE_EYEVIEW, GameScene.EYEVIEW),
            _ => ((string?)null, GameScene.LEVELSELECTION),
        };
        if (name == null) return;
        if (Game != null) Game.currentScene = name;
        Navigation?.ReplaceScene(scene);
    }

    public override GameScene Screen => GameScene.LEVELSELECTION;

    public override void OnHomeClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }

    public override void OnBackClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.CHARACTERSELECTION);
    }
}

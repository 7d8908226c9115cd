using WardPals.Game.Shell;

namespace WardPals.Game.Screens;

/// <summary>The child picks the patient: 0 the boy, 1 the girl. The choice lasts for the run.</summary>
public sealed class CharacterSelectionView : SelectionView
{
    public void OnCharacterClicked(int id)
    {
        ClickSound();
        if (Game != null) Game.chosenCharacter = id;
        Navigation?.ReplaceScene(GameScene.LEVELSELECTION);
    }


    public override void OnHomeClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }

    public override void OnBackClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }
}

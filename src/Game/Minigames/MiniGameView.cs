using WardPals.Game.Screens;
using WardPals.Game.Shell;
using WardPals.Game.Stickers;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Minigames;

/// <summary>
/// Base of the four treatment screens: the patient's two node sets, the first steps every mini-game's set-up
/// shares, and the panel's home, which asks for an interstitial on the way out unless the game ends by itself.
/// </summary>
public abstract class MiniGameView : ScreenView
{
    public SceneNode[] boyData = Array.Empty<SceneNode>();
    public SceneNode[] girlData = Array.Empty<SceneNode>();

    /// <summary>The room's name from the screen table: what it writes to <see cref="GameManager.currentScene"/>.</summary>
    protected string SceneName => Row?.room ?? GetType().Name;

    /// <summary>Names the mini-game, syncs the panel and shows the chosen patient; screens add their own steps.</summary>
    public override void SetViewContents()
    {
        if (Game != null) Game.currentScene = SceneName;
        SyncSettingsPanel();
        ShowPatient();
    }

    /// <summary>The girl for any choice but 0, as every treatment room does.</summary>
    protected void ShowPatient()
    {
        var nodes = ChosenCharacter != 0 ? girlData : boyData;
        foreach (var n in nodes) n?.SetActive(true);
    }

    protected int ChosenCharacter => Game?.chosenCharacter ?? 0;

    private bool stickerGiven;

    /// <summary>
    /// The happy ending, beside the final pop-up: this treatment gets its tick for the patient and a new sticker
    /// flies into the book. Once a visit, however the ending is reached.
    /// </summary>
    protected void GiveSticker(SceneNode? finalPopUp)
    {
        if (stickerGiven || Game is not { } game) return;
        stickerGiven = true;
        var sticker = game.Stickers.Award(ChosenCharacter, SceneName, Scene.Random);
        var reward = Node.GetComponentInChildren<StickerReward>();
        if (reward != null) reward.Play(sticker, finalPopUp);
        else Scene.Log.Warning($"{GetType().Name}: no StickerReward in the template; the sticker '{sticker}' is kept without its flight");
    }

    /// <summary>
    /// The happy ending every room shares: the fanfare, the final pop-up grows in, the sticker flies, and 2 s later
    /// the room goes back to the treatment choice by itself.
    /// </summary>
    /// <param name="field">The pop-up's field name, for the log line when the template has none.</param>
    protected void ShowEndingThenHome(SceneNode? popUp, string field)
    {
        Sounds?.PlayTadaSound(0);
        if (popUp != null)
        {
            popUp.SetActive(true);
            ScaleAction(popUp, 1f, 0.3f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        }
        else Scene.Log.Warning($"{GetType().Name}: no {field} in the template; nothing happens");
        GiveSticker(popUp);
        Invoke(nameof(OnHomeClickedWithoutSound), 2f);
    }

    public override void OnHomeClicked()
    {
        Ads?.ShowDelayedInterstitial(0.15f);
        ClickSound();
        Navigation?.ReplaceScene(GameScene.LEVELSELECTION);
    }

    /// <summary>The tutorial's close cross: each treatment starts its play here.</summary>
    public abstract void OnCrossOfTutorialPressed();

    /// <summary>The try-again pop-up's button, shared by every screen that has one.</summary>
    public virtual void OnTryAgainClicked() =>
        Scene.Log.Warning($"{GetType().Name} has no try-again pop-up; its button should not be wired here");

    /// <summary>The return after the final pop-up: no click, no interstitial.</summary>
    public void OnHomeClickedWithoutSound() => Navigation?.ReplaceScene(GameScene.LEVELSELECTION);
}

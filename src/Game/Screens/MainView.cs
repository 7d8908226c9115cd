using WardPals.Game.Kit;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// The main menu: the title slides in, play leads to the patients, the book to the stickers, and the back key asks whether to leave
/// (the cross-promotion icon hides while it asks).
/// </summary>
public sealed class MainView : Component
{
    private bool flagPopup;
    public SceneNode? titleEndPoint;
    public SceneNode? title;
    public SceneNode? quitPopup;
    /// <summary>The grown-ups' corner (may be absent); the back key closes it before anything else.</summary>
    public GrownUpsCorner? grownUpsCorner;

    /// <summary>The managers' template, cloned when this screen is opened on its own.</summary>
    public SceneNode? managers;

    private SoundManager? Sounds => Singleton.Of<SoundManager>(Scene);
    private CrossPromotion? Promotion => Singleton.Of<CrossPromotion>(Scene);

    protected override void OnCreate() => StandaloneScreen.BringManagersIfAlone(this, managers, GameScene.MAINMENU);

    protected override void OnStart()
    {
        flagPopup = true;
        Promotion?.EnableCrossPromotion();
        Invoke(nameof(SetViewContents), 0.1f);
    }

    public void SetViewContents()
    {
        if (title == null) return;
        TweenActions.MoveAction(this, title, titleEndPoint, 0.3f, EaseType.easeOutBack, LoopType.none, 0, " ", 0);
    }

    protected override void OnUpdate()
    {
        if (!Scene.Input.BackKeyDown) return;
        if (grownUpsCorner is { IsOpen: true })
        {
            grownUpsCorner.Close();
            return;
        }
        if (quitPopup == null || quitPopup.ActiveSelf || !flagPopup) return;
        quitPopup.SetActive(true);
        flagPopup = false;
        Promotion?.DisableCrossPromotion();
    }

    protected override void OnDisable() => Promotion?.DisableCrossPromotion();

    public void OnPlayButtonClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        Singleton.Of<NavigationManager>(Scene)?.ReplaceScene(GameScene.CHARACTERSELECTION);
    }

    /// <summary>The book button: every sticker the two patients have collected.</summary>
    public void OnStickerBookClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        Singleton.Of<NavigationManager>(Scene)?.ReplaceScene(GameScene.STICKERBOOK);
    }

    public void OnQuitNoButtonClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        flagPopup = true;
        Promotion?.EnableCrossPromotion();
        quitPopup?.SetActive(false);
    }

    public void OnQuitYesButtonClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        Scene.Context.Outside?.Quit.Quit();
    }
}

using WardPals.Game.Kit;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// Base of every screen after the main menu: the shared settings panel (a settings button that fans out music,
/// sound and home, and folds them back), the deferred set-up, and the managers every screen talks to. The panel's
/// nodes come from one included template; its buttons are wired to this type, so they reach every screen.
/// </summary>
public abstract class ScreenView : TweenActionComponent
{
    public SceneNode? startPoint;
    public SceneNode? musicEndPoint;
    public SceneNode? soundEndPoint;
    public SceneNode? homeEndPoint;
    public SceneNode? soundButton;
    public SceneNode? musicButton;
    public SceneNode? homeButton;

    /// <summary>The managers' template, cloned when this screen is opened on its own (a preview, a test).</summary>
    public SceneNode? managers;

    protected const string NoCallback = " ";

    /// <summary>Which screen this is: the row of the screen table whose template this screen was cloned from.</summary>
    public GameScene Screen => Row?.value ?? NoScreen;

    /// <summary>Stands for a screen opened from a template that no row of the screen table names (a preview).</summary>
    public const GameScene NoScreen = (GameScene)(-1);

    /// <summary>This screen's row of the screen table, or null for a template no row names.</summary>
    public ScreenRow? Row => ScreenDirectory.Of(Scene).RowOfScreen(Node.Name);

    protected SoundManager? Sounds => Singleton.Of<SoundManager>(Scene);
    protected NavigationManager? Navigation => Singleton.Of<NavigationManager>(Scene);
    protected GameManager? Game => Singleton.Of<GameManager>(Scene);
    protected ParticleManager? Particles => Singleton.Of<ParticleManager>(Scene);
    protected AdManager? Ads => Singleton.Of<AdManager>(Scene);

    protected override void OnCreate() => StandaloneScreen.BringManagersIfAlone(this, managers, Row?.value);

    protected override void OnStart() => Invoke(nameof(SetViewContents), 0.1f);

    /// <summary>The screen's own set-up, 0.1 s after it was created, once every manager has taken its first steps.</summary>
    public virtual void SetViewContents() => SyncSettingsPanel();

    /// <summary>Shows the off indicators of channels that are off; the template's inactive ones mean "on".</summary>
    protected void SyncSettingsPanel()
    {
        var sounds = Sounds;
        if (sounds == null) return;
        if (!sounds.AreSoundsEnabled()) OffIndicator(soundButton)?.SetActive(true);
        if (!sounds.IsMusicEnabled()) OffIndicator(musicButton)?.SetActive(true);
    }

    protected void ClickSound() => Sounds?.PlayButtonClickSound(0);

    public void OnSettingsClicked()
    {
        ClickSound();
        if (IsPanelClosed())
        {
            MoveAction(musicButton!, musicEndPoint!, 0.15f, EaseType.easeOutQuad, LoopType.none, 0, NoCallback, 0);
            MoveAction(soundButton!, soundEndPoint!, 0.15f, EaseType.easeOutQuad, LoopType.none, 0, NoCallback, 0);
            MoveAction(homeButton!, homeEndPoint!, 0.15f, EaseType.easeOutQuad, LoopType.none, 0, NoCallback, 0);
        }
        else
        {
            MoveAction(musicButton!, startPoint!, 0.1f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
            MoveAction(soundButton!, startPoint!, 0.1f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
            MoveAction(homeButton!, startPoint!, 0.1f, EaseType.linear, LoopType.none, 0, nameof(ResetSettingPosition), 0);
        }
    }

    public void ResetSettingPosition()
    {
        if (musicButton != null) musicButton.LocalPosition = default;
        if (soundButton != null) soundButton.LocalPosition = default;
        if (homeButton != null) homeButton.LocalPosition = default;
    }

    public void OnMusicOnButtonClicked()
    {
        ClickSound();
        OffIndicator(musicButton)?.SetActive(true);
        Sounds?.DisableMusic();
    }

    public void OnMusicOffButtonClicked()
    {
        ClickSound();
        OffIndicator(musicButton)?.SetActive(false);
        Sounds?.EnableMusic();
    }

    public void OnSoundOnButtonClicked()
    {
        OffIndicator(soundButton)?.SetActive(true);
        Sounds?.DisableSounds();
    }

    public void OnSoundOffButtonClicked()
    {
        Sounds?.EnableSounds();
        ClickSound(); // heard: the effects channel is on again
        OffIndicator(soundButton)?.SetActive(false);
    }

    public abstract void OnHomeClicked();

    /// <summary>Closed while the music button rests at its origin.</summary>
    public bool IsPanelClosed() => musicButton == null || musicButton.LocalPosition.LengthSquared() < 1e-10f;

    private static SceneNode? OffIndicator(SceneNode? button) => button != null && button.ChildCount > 0 ? button.GetChild(0) : null;
}

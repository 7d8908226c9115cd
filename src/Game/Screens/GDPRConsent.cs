using WardPals.Game.Kit;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Screens;

/// <summary>
/// The launch screen. A grown-up agrees once; the agreement is kept, so later runs pass straight to the menu.
/// Advertising starts only here, and only after consent.
/// </summary>
public sealed class GDPRConsent : Component
{
    public SceneNode? overlay;

    /// <summary>The managers' template, cloned when this screen is opened on its own.</summary>
    public SceneNode? managers;

    protected override void OnCreate() => StandaloneScreen.BringManagersIfAlone(this, managers, GameScene.GDPR);

    protected override void OnStart() => Invoke(nameof(SetViewContents), 0.1f);

    public void SetViewContents()
    {
        if (Scene.Preferences.GetInt(GameConstants.GDPR) == 1)
        {
            Singleton.Of<AdManager>(Scene)?.Initialize();
            Singleton.Of<NavigationManager>(Scene)?.ReplaceScene(GameScene.MAINMENU);
            return;
        }
        overlay?.SetActive(false);
    }

    public void OnIAgreeButtonClicked()
    {
        Singleton.Of<SoundManager>(Scene)?.PlayButtonClickSound(0);
        Scene.Preferences.SetInt(GameConstants.GDPR, 1);
        Scene.Preferences.Save();
        Singleton.Of<AdManager>(Scene)?.Initialize();
        Singleton.Of<NavigationManager>(Scene)?.ReplaceScene(GameScene.MAINMENU);
    }
}

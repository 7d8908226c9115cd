using WardPals.Game.Kit;
using WardPals.Platform.Scene;
using WardPals.Platform.UI;

namespace WardPals.Game.Shell;

/// <summary>
/// Shows exactly one screen at a time, cloned fresh from its template on every switch, and answers the back key
/// with a fixed parent for each screen. Every switch is pushed; only a clear takes entries away.
/// </summary>
public sealed class NavigationManager : Component
{
    public Stack<GameScene> navigationStack = new();
    public GameScene launchScene = GameScene.GDPR;
    public SceneNode? GDPR;
    public SceneNode? mainMenu;
    public SceneNode? characterSelection;
    public SceneNode? levelSelection;
    public SceneNode? chemicalView;
    public SceneNode? virusView;
    public SceneNode? xrayView;
    public SceneNode? eyeView;
    public SceneNode? stickerBook;

    private SceneNode? runningScene;

    /// <summary>Only the top of the stack is ever read: a long play keeps the latest switches, not every one.</summary>
    public const int HistoryKept = 256;

    public static NavigationManager? instance;

    /// <summary>The node of the screen on show (for tests and tools; the game itself never asks).</summary>
    public SceneNode? RunningScene => runningScene;

    protected override void OnCreate() => Singleton.Claim(ref instance, this);

    protected override void OnStart()
    {
        if (instance != this) return;
        if (runningScene != null) return; // a screen opened on its own was adopted instead
        navigationStack = new Stack<GameScene>();
        SetGameScene(launchScene);
    }

    /// <summary>
    /// Takes a screen that was opened on its own as the running one, instead of the launch screen. A preview that
    /// is none of the screens leaves the stack empty, so the back key leaves it alone.
    /// </summary>
    public void Adopt(SceneNode screen, GameScene? scene)
    {
        runningScene = screen;
        navigationStack.Clear();
        if (scene is { } s) navigationStack.Push(s);
    }

    protected override void OnUpdate() => OnBackKeyPressed();

    public void ReplaceScene(GameScene scene) => SetGameScene(scene);

    public void ReplaceSceneWithClear(GameScene scene)
    {
        navigationStack.Clear();
        SetGameScene(scene);
    }

    private void SetGameScene(GameScene scene)
    {
        var template = TemplateOf(scene);
        if (template == null)
        {
            // An unknown value or a template the managers were never given: stay on the running screen.
            Scene.Log.Error($"NavigationManager: no screen template for {scene}; staying where we are");
            return;
        }
        if (runningScene != null && !runningScene.IsDestroyed) Scene.Destroy(runningScene);
        var screen = GetGameSceneInstance(template);
        runningScene = screen;
        navigationStack.Push(scene);
        if (navigationStack.Count > 2 * HistoryKept) TrimHistory();
        screen.SetActive(true);
    }

    // Trimmed in one go once it holds twice what is kept, so a switch costs the same on average however long the play.
    private void TrimHistory()
    {
        var newestFirst = navigationStack.Take(HistoryKept).ToArray();
        navigationStack.Clear();
        for (int i = newestFirst.Length - 1; i >= 0; i--) navigationStack.Push(newestFirst[i]);
    }

    private SceneNode GetGameSceneInstance(SceneNode template)
    {
        var clone = Scene.Instantiate(template);
        clone.Name = template.Name;
        var canvas = clone.GetComponent<Canvas>();
        if (canvas != null) canvas.RenderCamera = Scene.MainCamera;
        else Scene.Log.Warning($"NavigationManager: screen '{template.Name}' has no canvas on its root");
        return clone;
    }

    /// <summary>The template a screen is cloned from, or null for a value without one (also for tests and tools).</summary>
    public SceneNode? TemplateOf(GameScene scene) => scene switch
    {
        GameScene.GDPR => GDPR,
        GameScene.MAINMENU => mainMenu,
        GameScene.CHARACTERSELECTION => characterSelection,
        GameScene.LEVELSELECTION => levelSelection,
        GameScene.CHEMICALVIEW => chemicalView,
        GameScene.VIRUSVIEW => virusView,
        GameScene.XRAYVIEW => xrayView,
        GameScene.EYEVIEW => eyeView,
        GameScene.STICKERBOOK => stickerBook,
        _ => null,
    };

    private void OnBackKeyPressed()
    {
        if (!Scene.Input.BackKeyDown || navigationStack.Count == 0) return;
        var top = navigationStack.Peek();
        if (top >= GameScene.CHEMICALVIEW && top <= GameScene.EYEVIEW) SetGameScene(GameScene.LEVELSELECTION);
        else if (top == GameScene.LEVELSELECTION) SetGameScene(GameScene.CHARACTERSELECTION);
        else if (top is GameScene.CHARACTERSELECTION or GameScene.STICKERBOOK) SetGameScene(GameScene.MAINMENU);
    }
}

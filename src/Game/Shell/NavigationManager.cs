using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Shell;

/// <summary>
/// Shows exactly one screen at a time, cloned fresh from its template on every switch, and answers the back key
/// with a fixed parent for each screen. Every switch is pushed; only a clear takes entries away. The screens, their
/// templates and their parents come from the screen table (<see cref="ScreenDirectory"/>); the named template
/// fields are filled from it, and a screen without a field is cloned from its row.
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

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        foreach (var row in Screens.Rows)
        {
            if (string.IsNullOrEmpty(row.field)) continue;
            var field = typeof(NavigationManager).GetField(row.field);
            if (field?.FieldType != typeof(SceneNode))
                Scene.Log.Error($"NavigationManager: the screen table names a field '{row.field}' for {row.value}, and there is no such template field");
            else if (field.GetValue(this) == null) field.SetValue(this, row.template);
        }
    }

    /// <summary>The screen table of this game.</summary>
    public ScreenDirectory Screens => ScreenDirectory.Of(Scene);

    protected override void OnStart()
    {
        if (Singleton.Of<NavigationManager>(Scene) != this) return;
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
    public SceneNode? TemplateOf(GameScene scene)
    {
        var row = Screens.Row(scene);
        if (row == null) return null;
        if (string.IsNullOrEmpty(row.field)) return row.template;
        return typeof(NavigationManager).GetField(row.field)?.GetValue(this) as SceneNode;
    }

    private void OnBackKeyPressed()
    {
        if (!Scene.Input.BackKeyDown || navigationStack.Count == 0) return;
        if (Screens.Row(navigationStack.Peek())?.parent is { } parent) SetGameScene(parent);
    }
}

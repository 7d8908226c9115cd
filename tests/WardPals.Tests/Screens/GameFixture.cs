using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens;

/// <summary>
/// The whole game headless on its real content, as a player starts it: the managers, then the launch screen.
/// A stored consent can be laid down first, as an earlier run would have left it.
/// </summary>
internal static class GameFixture
{
    /// <param name="folder">The data folder of an earlier run to start again on; a fresh one when null.</param>
    /// <param name="addOn">A content folder whose templates (and screen table) join the game's, with this assembly's components.</param>
    public static TestDriver Start(int? storedConsent = null, IRandom? random = null, string? folder = null, string? addOn = null)
    {
        var fresh = folder == null;
        folder ??= Path.Combine(Path.GetTempPath(), "wardpals-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (storedConsent is { } value)
        {
            var store = new PreferenceStore(folder, new Log());
            store.SetInt(GameConstants.GDPR, value);
            Assert.True(store.Save());
        }
        var options = new HostOptions
        {
            ContentRoot = ContentRoot.Locate(),
            DataFolder = folder,
            StrictCalls = true,
            ValidateAllTemplates = false,
            Random = random ?? new SystemRandom(99),
        };
        options.ComponentAssemblies.Add(GameAssembly.Components);
        if (addOn != null)
        {
            options.AddOnContent.Add(addOn);
            options.ComponentAssemblies.Add(typeof(GameFixture).Assembly);
        }
        options.StartTemplates.AddRange(GameAssembly.StartTemplates);
        var driver = TestDriver.Start(options, removeDataFolderOnDispose: fresh);
        driver.Advance(0.2f);
        return driver;
    }

    /// <summary>A later run (consent stored) taken to the main menu.</summary>
    public static TestDriver AtMainMenu(IRandom? random = null) => Start(1, random);

    public static TestDriver AtCharacterSelection()
    {
        var game = AtMainMenu();
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.2f);
        return game;
    }

    public static TestDriver AtLevelSelection(int character = 0, string? addOn = null)
    {
        var game = Start(1, addOn: addOn);
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.2f);
        Assert.True(game.Tap(character == 0 ? "CharacterSelection/BoyButton" : "CharacterSelection/GirlButton"));
        game.Advance(0.2f);
        return game;
    }

    public static NavigationManager Navigation(this TestDriver game) => game.Manager<NavigationManager>()!;

    /// <summary>A manager of this game, found through its scene as the game finds it.</summary>
    public static T? Manager<T>(this TestDriver game) where T : WardPals.Platform.SceneTree.Component => game.Scene.Singletons.Get<T>();

    /// <summary>The name of the screen on show; exactly one screen runs at a time.</summary>
    public static string Screen(this TestDriver game) => game.Navigation().RunningScene!.Name;

    public static GameScene Top(this TestDriver game) => game.Navigation().navigationStack.Peek();
}

using WardPals.Game.Shell;
using WardPals.Game.Testing;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;
using WardPals.Platform.Templates;
using WardPals.Tests.Screens;

namespace WardPals.Tests.Shell;

/// <summary>
/// The window's start: only what the first screen shows is built before it is up, the rest is built and checked
/// afterwards, and a fault found then is reported as fully as one found at start.
/// </summary>
public sealed class LaterTemplateCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-latercheck-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private TestDriver StartAtMainMenu(string? addOn = null)
    {
        var data = Directory.CreateDirectory(Path.Combine(_dir, "data")).FullName;
        var store = new PreferenceStore(data, new Log());
        store.SetInt(GameConstants.GDPR, 1);
        Assert.True(store.Save());
        var options = new HostOptions
        {
            ContentRoot = ContentRoot.Locate(),
            DataFolder = data,
            StrictCalls = true,
            ValidateAllTemplates = true,
            CheckTemplatesAfterStart = true,
            Random = new SystemRandom(5),
        };
        options.ComponentAssemblies.Add(GameAssembly.Components);
        if (addOn != null) options.AddOnContent.Add(addOn);
        options.StartTemplates.AddRange(GameAssembly.StartTemplates);
        var game = TestDriver.Start(options);
        game.Advance(0.2f);
        game.Host.ThrowOnTemplateFaults();
        return game;
    }

    [Fact]
    public void The_first_screen_comes_up_alone_a_screen_asked_for_early_is_built_whole_and_the_rest_follow()
    {
        using var game = StartAtMainMenu();
        var library = game.Host.Templates;
        Assert.Equal("MainMenu", game.Screen());
        Assert.False(library.IsLoaded("Minigames/EyeView"));
        Assert.False(library.IsLoaded("Screens/CharacterSelection"));

        // The player is quicker than the check: the next screen is built as it is opened, buttons and all.
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.2f);
        Assert.Equal("CharacterSelection", game.Screen());
        Assert.True(game.Tap("CharacterSelection/BoyButton"));
        game.Advance(0.2f);
        Assert.Equal("LevelSelection", game.Screen());

        int steps = 0;
        while (game.Host.CheckNextTemplate()) steps++;
        Assert.True(steps > 10, $"only {steps} templates were left after the first screens");
        Assert.Empty(library.Errors);
        foreach (var name in library.GameNames())
            Assert.True(library.IsLoaded(name) || library.IsPart(name), $"'{name}' was never checked");
        Assert.False(game.Host.CheckNextTemplate());
    }

    [Fact]
    public void Faults_in_templates_checked_after_the_first_screen_are_all_reported_with_file_and_node()
    {
        var addOn = Path.Combine(_dir, "addon");
        Directory.CreateDirectory(Path.Combine(addOn, "templates", "Screens"));
        File.WriteAllText(Path.Combine(addOn, "templates", "Screens", "Later.json"), """
            {
              "name": "Later",
              "components": [ { "type": "ParticleManager", "sparkleParticle": { "template": "Screens/Nowhere" } } ],
              "children": [ { "name": "Odd", "components": [ { "type": "NoSuchThing" } ] } ]
            }
            """);
        using var game = StartAtMainMenu(addOn);
        Assert.Equal("MainMenu", game.Screen());

        var thrown = Assert.Throws<TemplateLoadException>(() => { while (game.Host.CheckNextTemplate()) { } });
        var faults = thrown.Errors.Select(e => e.ToString()).ToList();
        Assert.Contains("Screens/Later.json: Later/Odd: unknown component type 'NoSuchThing'", faults);
        Assert.Contains(thrown.Errors, e => e.File == "Screens/Later.json" && e.NodePath.StartsWith("Later") && e.Message.Contains("'Screens/Nowhere'"));
        // The very faults a check of everything before the start finds.
        var log = new Log();
        var registry = new ComponentRegistry().Register(GameAssembly.Components);
        var atStart = new TemplateLibrary(new ResourceStore(ContentRoot.Locate(), log), registry, log, [Path.Combine(addOn, "templates")])
            .LoadAll(n => !TemplateLibrary.IsFixture(n)).Select(e => e.ToString());
        Assert.Equal(atStart.Order(), faults.Order());
    }
}

/*
 * Loads templates through TemplateLibrary and checks which faults it gathers. The first class
 * builds a library directly over a content folder and tries broken templates, the test fixtures
 * and the game's own content in turn. The second starts a whole game and asks its library what was
 * loaded on the way up, because checking templates at start costs time.
 */
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Templates;
using WardPals.Game.Testing;

namespace WardPals.Tests.Platform;

public class TemplateTests
{
    private static TemplateLibrary Library(string contentRoot, Log log)
    {
        // Both assemblies are needed: the fixtures name test components such as CallProbe, the
        // game's templates name the game's own, and a type that is not registered is reported as
        // unknown.
        var registry = new ComponentRegistry().Register(typeof(TemplateTests).Assembly).Register(WardPals.Game.Shell.GameAssembly.Components);
        return new TemplateLibrary(new ResourceStore(contentRoot, log), registry, log);
    }

    [Fact]
    public void Every_fault_of_a_broken_template_is_reported_with_file_and_node()
    {
        var log = new Log();
        var library = Library(Fixture.ContentRoot, log);
        // A single Get gathers all the faults instead of stopping at the first, and gives back
        // null instead of a half-built template.
        Assert.Null(library.Get("Broken/Everything"));
        var found = library.Errors.Select(e => e.ToString()).ToList();

        string[] expected =
        {
            "Broken/Everything.json: Everything: unknown node key 'colour'",
            "Broken/Everything.json: Everything: unknown component type 'NoSuchComponent'",
            "Broken/Everything.json: Everything: CallProbe.partner: no node 'Nowhere' in this template",
            "Broken/Everything.json: Everything: CallProbe has no public field 'nosuchfield'",
            "Broken/Everything.json: Everything/Pic: Image.sprite: missing sprite 'Fixture/Missing'",
            "Broken/Everything.json: Everything/Typed: LifecycleProbe.label must be a string, not Number",
            "Broken/Everything.json: Everything/Wired: Button.onClick[0]: CallProbe has no operation 'Pnig' taking no argument",
            "Broken/Everything.json: Everything/Wired: Button.onClick[1]: no node 'Nowhere' in this template",
            "Broken/Everything.json: Everything/Escape: Image.sprite: missing sprite '../../../etc/passwd'",
        };
        foreach (var line in expected) Assert.Contains(line, found);
        // The loop above would accept extra errors; equal counts rule them out, while the order
        // stays free.
        Assert.Equal(expected.Length, found.Count);
        Assert.True(log.Contains("refused"), "the escaping sprite path is refused, not looked up");

        Assert.Null(library.Get("Broken/NotJson"));
        Assert.Contains(library.Errors, e => e.File == "Broken/NotJson.json" && e.Message.StartsWith("not valid JSON"));
    }

    [Fact]
    public void The_test_fixtures_load_cleanly()
    {
        var library = Library(Fixture.ContentRoot, new Log());
        // The filter keeps out the Broken templates, which are meant to fail.
        Assert.Empty(library.LoadAll(name => name.StartsWith("Platform/")));
    }

    [Fact]
    public void Every_template_of_the_game_loads_without_a_fault()
    {
        var library = Library(ContentRoot.Locate(), new Log());
        // With no filter, each template under the game's real content folder is checked, and a
        // failure prints all the errors at once.
        var errors = library.LoadAll();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}

public class StartupCostTests
{
    [Fact]
    public void The_game_checks_what_it_may_show_at_start_but_not_the_test_and_measurement_fixtures()
    {
        var options = new WardPals.Platform.Hosting.HostOptions { ContentRoot = ContentRoot.Locate(), ValidateAllTemplates = true };
        options.ComponentAssemblies.Add(WardPals.Game.Shell.GameAssembly.Components);
        options.StartTemplates.Add("Managers");
        using var game = WardPals.Game.Testing.TestDriver.Start(options);
        var library = game.Host.Templates;
        Assert.True(library.IsLoaded("Showcase/Kit"));
        // Validation of all templates is switched on above, yet this fixture is skipped, because
        // the check goes by GameNames, which leaves it out, and not by Names.
        Assert.False(library.IsLoaded("Fixtures/Crowd"));
        Assert.DoesNotContain("Fixtures/Crowd", library.GameNames());
        Assert.Contains("Fixtures/Crowd", library.Names()); // the tests still load it
    }
}

/*
 * Gives each test its own running game, loaded with the named templates, or an empty scene when
 * none are named; the fixed random seed makes runs repeatable.
 */
using WardPals.Platform.Hosting;
using WardPals.Game.Testing;

namespace WardPals.Tests.Platform;

/// <summary>Starts the headless host on the test content (Fixtures/content) with strict calls by name.</summary>
internal static class Fixture
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    public static TestDriver Start(params string[] templates)
    {
        var options = new HostOptions
        {
            ContentRoot = ContentRoot,
            StrictCalls = true,
            ValidateAllTemplates = false,
            Random = new WardPals.Platform.Diagnostics.SystemRandom(1234),
        };
        // The probe components live in this test assembly, so it is registered for templates to
        // find them.
        options.ComponentAssemblies.Add(typeof(Fixture).Assembly);
        options.StartTemplates.AddRange(templates);
        return TestDriver.Start(options);
    }
}

using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Tests.Platform;
using WardPals.Game.Testing;

namespace WardPals.Tests.Kit;

/// <summary>Starts the headless host with the game's components, strict calls by name and a chosen random source.</summary>
internal static class KitFixture
{
    /// <summary>On the test content (small stages written for one behaviour).</summary>
    public static TestDriver Stage(string template, IRandom? random = null) => Start(Fixture.ContentRoot, random, template);

    /// <summary>On the game's own content (the real managers and effects).</summary>
    public static TestDriver Game(IRandom? random = null, params string[] templates) => Start(ContentRoot.Locate(), random, templates);

    private static TestDriver Start(string contentRoot, IRandom? random, params string[] templates)
    {
        var options = new HostOptions
        {
            ContentRoot = contentRoot,
            StrictCalls = true,
            ValidateAllTemplates = false,
            Random = random ?? new SystemRandom(4321),
        };
        options.ComponentAssemblies.Add(WardPals.Game.Shell.GameAssembly.Components);
        options.ComponentAssemblies.Add(typeof(KitFixture).Assembly);
        options.StartTemplates.AddRange(templates);
        return TestDriver.Start(options);
    }
}

/// <summary>Integer draws taken from a script, in turn (each fitted into the asked range); real draws from a seed.</summary>
internal sealed class ScriptedRandom(params int[] ints) : IRandom
{
    private readonly System.Random _reals = new(7);
    private int _next;

    public int Range(int minInclusive, int maxExclusive)
    {
        int v = ints[_next++ % ints.Length];
        return Math.Clamp(v, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    }

    public float Range(float min, float max) => min + (float)_reals.NextDouble() * (max - min);
}

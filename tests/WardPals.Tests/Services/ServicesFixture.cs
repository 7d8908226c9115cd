using WardPals.Tests.Screens;
using WardPals.Game.Services;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Links;

namespace WardPals.Tests.Services;

/// <summary>The game's managers and service managers on the real content, with the local services in their slots (tests may put in their own first).</summary>
internal static class ServicesFixture
{
    public static readonly string[] Managers = { "Managers" };

    public static TestDriver Start(Action<OutsideServiceSetup>? services = null, IRandom? random = null, string? dataFolder = null, params string[] templates)
    {
        var options = new HostOptions
        {
            ContentRoot = ContentRoot.Locate(),
            StrictCalls = true,
            ValidateAllTemplates = false,
            Random = random ?? new SystemRandom(4321),
            DataFolder = dataFolder,
        };
        options.ComponentAssemblies.Add(WardPals.Game.Shell.GameAssembly.Components);
        options.ComponentAssemblies.Add(typeof(ServicesFixture).Assembly);
        services?.Invoke(options.Services);
        options.StartTemplates.AddRange(templates.Length > 0 ? templates : Managers);
        return TestDriver.Start(options);
    }

    public static AdManager Ads(this TestDriver game) => game.Manager<AdManager>()!;

    /// <summary>Puts a component on a new screen-like root (one that a change of screen removes).</summary>
    public static T OnScreen<T>(TestDriver game, string name = "Screen") where T : Component, new()
    {
        var node = new SceneNode(name);
        var c = node.AddComponent<T>();
        game.Scene.AddRoot(node);
        return c;
    }

    /// <summary>Passes the grown-up check by typing the answer on its pad; false if no check was up or a key did not take the tap.</summary>
    public static bool PassGate(TestDriver game)
    {
        var gate = game.Overlay(OverlayKind.ParentalGate);
        if (gate == null) return false;
        var view = gate.Node.GetComponent<ParentalGateView>()!;
        game.Advance(0.4f); // the panel has popped into place, as a grown-up's finger would wait for
        bool all = true;
        foreach (char d in view.Sum.ToString(System.Globalization.CultureInfo.InvariantCulture))
            all &= game.Tap(gate.Node.Find($"Panel/Pad/Key{d}")!);
        return all;
    }
}

/// <summary>A temporary folder for a game's user files, for tests that start two games on the same folder.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wardpals-svc-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

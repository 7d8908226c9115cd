using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Storage;
using WardPals.Platform.Templates;

namespace WardPals.Platform.Hosting;

/// <summary>
/// The game without a window: content, stores, the scene and its start templates. The desktop host wraps it with
/// a window, a renderer and a sound card; the test driver and the benchmark drive it with a fixed-step clock.
/// </summary>
public sealed class GameHost
{
    private GameHost(SceneTree.Scene scene, TemplateLibrary templates, HostOptions options)
    {
        Scene = scene;
        Templates = templates;
        Options = options;
    }

    public SceneTree.Scene Scene { get; }
    public TemplateLibrary Templates { get; }
    public HostOptions Options { get; }
    public Log Log => Scene.Log;

    /// <summary>Builds the scene and opens the start templates. Faulty content stops here, with every fault listed.</summary>
    public static GameHost Start(HostOptions options)
    {
        var slots = options.Services.Require();
        var log = options.Log ?? new Log();
        var contentRoot = options.ContentRoot ?? ContentRoot.Locate();
        var resources = new ResourceStore(contentRoot, log);
        var registry = new ComponentRegistry();
        foreach (var a in options.ComponentAssemblies) registry.Register(a);
        var templates = new TemplateLibrary(resources, registry, log, options.AddOnContent.Select(c => Path.Combine(c, "templates")));

        if (options.ValidateAllTemplates && options.CheckTemplatesAfterStart) templates.BuildReferencesWhenUsed = true;
        else if (options.ValidateAllTemplates)
        {
            var errors = templates.LoadAll(GameTemplate);
            if (errors.Count > 0) throw new TemplateLoadException(errors);
        }

        var services = new SceneContext
        {
            Log = log,
            Random = options.Random ?? new SystemRandom(),
            Resources = resources,
            Preferences = new PreferenceStore(options.DataFolder ?? DataFolders.Default(), log),
            Audio = options.Audio ?? new RecordingAudioDevice(),
            StrictCalls = options.StrictCalls,
            Templates = templates,
            Outside = slots,
        };
        var scene = new SceneTree.Scene(services);
        Services.ServiceOverlays.Create(scene, slots);
        if (services.Audio is RecordingAudioDevice rec && rec.Clock == null) rec.Clock = () => scene.Clock.RealTime;

        var host = new GameHost(scene, templates, options);
        foreach (var name in options.StartTemplates) host.Open(name);
        return host;
    }

    /// <summary>Clones a template into the scene as a new root.</summary>
    public SceneNode Open(string templateName)
    {
        var prototype = Templates.Require(templateName);
        var node = Scene.Instantiate(prototype);
        node.Name = prototype.Name;
        return node;
    }

    public void Step(float realDelta) => Scene.Step(realDelta);

    /// <summary>
    /// With <see cref="HostOptions.CheckTemplatesAfterStart"/>: builds and checks the next template the game may show
    /// that is not built yet; true while more are left. Faulty content stops here as it would at start: once a fault
    /// is found the rest are checked too, and every fault is thrown together.
    /// </summary>
    public bool CheckNextTemplate()
    {
        bool more = Templates.CheckNext(GameTemplate);
        if (Templates.Errors.Count == 0) return more;
        while (Templates.CheckNext(GameTemplate)) { }
        throw new TemplateLoadException(Templates.Errors.ToList());
    }

    /// <summary>Throws every template fault found so far (the first screen's, built during the first step).</summary>
    public void ThrowOnTemplateFaults()
    {
        if (Templates.Errors.Count > 0) throw new TemplateLoadException(Templates.Errors.ToList());
    }

    // Fixtures are checked by the tests; the game pays only for what it may show (and what it opens).
    private static bool GameTemplate(string name) => !TemplateLibrary.IsFixture(name);
}

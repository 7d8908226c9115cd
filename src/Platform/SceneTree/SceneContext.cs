using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;

namespace WardPals.Platform.SceneTree;

/// <summary>What the host hands the scene: the log, randomness, content, the preference store and the sound device.</summary>
public sealed class SceneContext
{
    public required Log Log { get; init; }
    public required IRandom Random { get; init; }
    public required ResourceStore Resources { get; init; }
    public required PreferenceStore Preferences { get; init; }
    public required IAudioDevice Audio { get; init; }
    /// <summary>The authored templates, for components that clone one by name at run time.</summary>
    public Templates.TemplateLibrary? Templates { get; init; }
    /// <summary>Tests turn this on: a call by a name that matches nothing fails loudly.</summary>
    public bool StrictCalls { get; init; }
    /// <summary>The host services (ad networks, remote configuration, analytics, links, share, quit); every slot filled.</summary>
    public WardPals.Platform.Services.OutsideServices? Outside { get; init; }
}

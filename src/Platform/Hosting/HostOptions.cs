using System.Reflection;
using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;

namespace WardPals.Platform.Hosting;

/// <summary>How to start the game: which content, where user files go, which templates to open first.</summary>
public sealed class HostOptions
{
    /// <summary>The content folder; found next to the program or above it when not given.</summary>
    public string? ContentRoot { get; set; }
    /// <summary>
    /// Content folders whose templates join the main content's (a room kept apart, as the tests keep theirs). A
    /// name the main content has is taken from there; art and sounds come from the main content only.
    /// </summary>
    public List<string> AddOnContent { get; } = new();
    /// <summary>Where the preference store and other user files go; the user's data folder when not given.</summary>
    public string? DataFolder { get; set; }
    public IRandom? Random { get; set; }
    public IAudioDevice? Audio { get; set; }
    public Log? Log { get; set; }
    /// <summary>Fail on a call by a name that matches nothing (the tests).</summary>
    public bool StrictCalls { get; set; }
    /// <summary>Assemblies whose components templates may name (the platform's own are always there).</summary>
    public List<Assembly> ComponentAssemblies { get; } = new();
    /// <summary>Templates cloned as roots at start, in order (the managers, or one template to preview).</summary>
    public List<string> StartTemplates { get; } = new();
    /// <summary>Load every template the game may show (not the test fixtures) before anything is shown, and refuse to start on any fault.</summary>
    public bool ValidateAllTemplates { get; set; } = true;
    /// <summary>
    /// With <see cref="ValidateAllTemplates"/>: build only what the start templates and the first screen need before
    /// anything is shown, and check the rest afterwards through <see cref="GameHost.CheckNextTemplate"/> (the window's
    /// first frame comes sooner; a fault still stops the game, every one listed).
    /// </summary>
    public bool CheckTemplatesAfterStart { get; set; }
    /// <summary>The host services, each in its typed slot; starting with any slot empty is refused, naming it.</summary>
    public WardPals.Platform.Services.OutsideServiceSetup Services { get; } = new();
}

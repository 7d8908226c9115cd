using WardPals.Platform.SceneTree;

namespace WardPals.Tests.Platform;

/// <summary>A screen base class that shared parts wire to, as every screen of the game derives from one.</summary>
public abstract class ProbeScreenBase : Component
{
    public void OnPanelClicked() => Seen.Add($"{GetType().Name}:PanelClicked");
    public void OnPanelChoice(int choice) => Seen.Add($"{GetType().Name}:Choice({choice})");
}

/// <summary>A screen with fields naming nodes of its included panels and templates to clone later.</summary>
public sealed class ProbeScreen : ProbeScreenBase
{
    public SceneNode? settingsClose;
    public SceneNode? hub;
    public SceneNode[] screens = Array.Empty<SceneNode>();
}

/// <summary>The shared panel's own component, whose fields an including template may override.</summary>
public sealed class PanelProbe : Component
{
    public string title = "";
    public SceneNode? closeButton;
    public void Ping() => Seen.Add($"{Node.Name}:Ping({title})");
}

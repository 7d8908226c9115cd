namespace WardPals.Platform.SceneTree;

/// <summary>
/// One registered component per type for each scene: how code finds the long-lived managers of the game it runs
/// in, so two games (two tests side by side) never see each other's. A component whose node has gone counts as
/// absent.
/// </summary>
public sealed class SceneSingletons
{
    private readonly Dictionary<Type, Component> _byType = new();

    public T? Get<T>() where T : Component =>
        _byType.TryGetValue(typeof(T), out var c) && IsLive(c) ? (T)c : null;

    public void Set<T>(T component) where T : Component => _byType[typeof(T)] = component;

    private static bool IsLive(Component c) => !c.IsDestroyed && c.Node is { IsDestroyed: false, IsDestroyPending: false };
}

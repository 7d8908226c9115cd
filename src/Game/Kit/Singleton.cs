using WardPals.Platform.Scene;

namespace WardPals.Game.Kit;

/// <summary>
/// The managers' singleton rule: the first one created registers and outlives every screen; a later one removes
/// its own node. An instance whose node was destroyed, or that belongs to another scene (a game that has ended,
/// as between tests), counts as absent, so a new game never talks to a dead manager.
/// </summary>
public static class Singleton
{
    /// <summary>True when the candidate became the instance; false when it gave way (its node is destroyed).</summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        var scene = candidate.Scene;
        if (IsLive(instance, scene))
        {
            scene.Destroy(candidate.Node);
            return false;
        }
        instance = candidate;
        scene.MarkPersistent(candidate.Node);
        return true;
    }

    public static bool IsLive<T>(T? instance, Scene? scene) where T : Component =>
        instance != null && !instance.IsDestroyed && instance.Node is { IsDestroyed: false, IsDestroyPending: false } node && node.Scene == scene;

    /// <summary>The instance if it is live in the given scene, else null.</summary>
    public static T? Live<T>(T? instance, Scene? scene) where T : Component => IsLive(instance, scene) ? instance : null;
}

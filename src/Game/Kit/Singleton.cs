using WardPals.Platform.SceneTree;

namespace WardPals.Game.Kit;

/// <summary>
/// The managers' singleton rule: the first one created in a game registers with its scene and outlives every
/// screen; a later one removes its own node. Code finds a manager through the scene it runs in (<see cref="Of{T}"/>),
/// so a game never talks to another game's manager, nor to one whose node was destroyed. The static
/// <c>instance</c> fields are still set, as the game's description names them, but nothing reads them.
/// </summary>
public static class Singleton
{
    /// <summary>True when the candidate became the instance; false when it gave way (its node is destroyed).</summary>
    public static bool Claim<T>(ref T? instance, T candidate, bool persistent = true) where T : Component
    {
        var scene = candidate.Scene;
        if (scene.Singletons.Get<T>() != null)
        {
            scene.Destroy(candidate.Node);
            return false;
        }
        scene.Singletons.Set(candidate);
        instance = candidate;
        if (persistent) scene.MarkPersistent(candidate.Node);
        return true;
    }

    /// <summary>The manager of that type in this scene's game, or null when it has none (or it is gone).</summary>
    public static T? Of<T>(Scene? scene) where T : Component => scene?.Singletons.Get<T>();
}

namespace WardPals.Platform.SceneTree;

/// <summary>
/// What the scene holds and what one frame walks: the things that would pile up if something leaked. Two idle
/// frames with the same census cost the same, which is how long-play tests judge frame cost without a clock.
/// </summary>
public readonly record struct SceneCensus(
    int Roots,
    int Nodes,
    int Components,
    int Updating,
    int Tweens,
    int DeferredCalls,
    int Routines,
    int Colliders,
    int TimedDestroys)
{
    public override string ToString() =>
        $"{Roots} roots, {Nodes} nodes, {Components} components ({Updating} updating), {Tweens} tweens, " +
        $"{DeferredCalls} deferred calls, {Routines} routines, {Colliders} colliders, {TimedDestroys} timed removals";
}

public sealed partial class Scene
{
    /// <summary>Counts everything alive in the scene now (walks every node: for tests and tools, not every frame).</summary>
    public SceneCensus Census()
    {
        int roots = 0, nodes = 0, components = 0;
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            roots++;
            foreach (var n in r.SelfAndDescendants())
            {
                nodes++;
                components += n.Components.Count;
            }
        }
        return new SceneCensus(roots, nodes, components, _updatable.Count - _updatableHoles, Tweens.Count,
            Scheduler.PendingCount, Routines.RunningCount, Physics.ColliderCount, _timedDestroy.Count);
    }
}

using System.Collections;
using WardPals.Platform.Input;
using WardPals.Platform.Physics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Timing;

namespace WardPals.Tests.Platform;

/// <summary>
/// What the probe components saw, in order. Cleared by each test that reads it. Each test has its own list (it
/// flows with the test's own calls), so tests running side by side never see each other's lines.
/// </summary>
internal static class Seen
{
    private static readonly AsyncLocal<List<string>?> Current = new();
    public static List<string> Lines => Current.Value ??= new();
    public static void Add(string line) => Lines.Add(line);
}

public sealed class LifecycleProbe : Component
{
    public string label = "";
    protected override void OnCreate() => Seen.Add(label + ":create");
    protected override void OnEnable() => Seen.Add(label + ":enable");
    protected override void OnStart() => Seen.Add(label + ":start");
    protected override void OnUpdate() => Seen.Add(label + ":update");
    protected override void OnDisable() => Seen.Add(label + ":disable");
    protected override void OnDestroy() => Seen.Add(label + ":destroy");
}

/// <summary>Operations reached by name: deferred calls, click wiring, completion-style calls.</summary>
public sealed class CallProbe : Component
{
    public SceneNode? partner;
    public CallProbe? partnerProbe;
    public List<SceneNode> group = new();

    public void Ping() => Seen.Add($"{Node.Name}:Ping");
    public void Count(int n) => Seen.Add($"{Node.Name}:Count({n})");
    public void Pick(SceneNode node) => Seen.Add($"{Node.Name}:Pick({node.Name})");
    public void Say(string text) => Seen.Add($"{Node.Name}:Say({text})");

    public IEnumerator WaitBoth(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Seen.Add($"game {Scene.Clock.RealTime:0.00}");
    }

    public IEnumerator WaitReal(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        Seen.Add($"real {Scene.Clock.RealTime:0.00}");
    }
}

public sealed class DragProbe : Component, IDragHandler
{
    public void OnDragBegin() => Seen.Add("begin");
    public void OnDrag() => Seen.Add("move");
    public void OnDragEnd() => Seen.Add("end");
}

public sealed class CollisionProbe : Component, ICollisionHandler
{
    public void OnCollisionBegin(SceneNode other) => Seen.Add($"{Node.Name} begin {other.Name}");
    public void OnCollisionStay(SceneNode other) => Seen.Add($"{Node.Name} stay {other.Name}");
    public void OnCollisionEnd(SceneNode other) => Seen.Add($"{Node.Name} end {other.Name}");
}

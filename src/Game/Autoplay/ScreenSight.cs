using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

/// <summary>
/// What the player can see: live nodes, the buttons and tools a screen wires, and whether a press at a node would
/// reach it. Things are found by their wiring, tag and state rather than by place, so new layouts keep playing.
/// </summary>
internal sealed class ScreenSight(Scene scene)
{
    public Scene Scene { get; } = scene;

    /// <summary>The active nodes under a root, the root included, in tree order.</summary>
    public static IEnumerable<SceneNode> Live(SceneNode? root)
    {
        if (root == null || root.IsDestroyed || !root.ActiveInHierarchy) yield break;
        var stack = new Stack<SceneNode>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.ChildCount - 1; i >= 0; i--)
                if (n.GetChild(i) is { ActiveSelf: true, IsDestroyed: false } c) stack.Push(c);
        }
    }

    /// <summary>Live buttons wired to the operation (and to this argument, when one is given).</summary>
    public static IEnumerable<SceneNode> Wired(SceneNode? root, string operation, int? argument = null) =>
        Live(root).Where(n => n.GetComponent<Button>() is { } b && Calls(b.onClick, operation, argument));

    public static bool Calls(ClickEvent e, string operation, int? argument = null) =>
        e.Handlers.Any(h => h.Operation == operation && (argument == null || (h.Argument.Kind == CallArgumentKind.Int && h.Argument.Int == argument)));

    /// <summary>The argument a handler of this operation is wired with, or null.</summary>
    public static int? ArgumentOf(ClickEvent e, string operation) =>
        e.Handlers.FirstOrDefault(h => h.Operation == operation && h.Argument.Kind == CallArgumentKind.Int)?.Argument.Int;

    /// <summary>Live drag tools with this tag that would follow a finger now.</summary>
    public static IEnumerable<(SceneNode Node, ApplicatorListener Tool)> Tools(SceneNode? root, string tag) =>
        Live(root).Where(n => n.Tag == tag).Select(n => (n, n.GetComponent<ApplicatorListener>()!)).Where(t => t.Item2 is { Enabled: true });

    public static IEnumerable<SceneNode> Tagged(SceneNode? root, string tag) => Live(root).Where(n => n.Tag == tag);

    public static SceneNode? Named(SceneNode? root, string name) => Live(root).FirstOrDefault(n => n.Name == name);

    public Vector2 ScreenPoint(SceneNode node) => Scene.MainCamera.WorldToScreen(node.WorldPosition);

    public Vector2 ScreenPoint(Vector3 world) => Scene.MainCamera.WorldToScreen(world);

    public bool OnScreen(Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < Scene.MainCamera.ViewportWidth && p.Y < Scene.MainCamera.ViewportHeight;

    /// <summary>True when a press at the node's centre would click its button (nothing covers it, it has area).</summary>
    public bool Reachable(SceneNode node)
    {
        var p = ScreenPoint(node);
        return OnScreen(p) && Scene.Input.ClickableButtonAt(p) == node;
    }

    /// <summary>True when a press at the node's centre lands on the node or one of its children.</summary>
    public bool Touchable(SceneNode node)
    {
        var p = ScreenPoint(node);
        if (!OnScreen(p)) return false;
        for (var hit = Scene.Input.HitTest(p); hit != null; hit = hit.Parent)
            if (hit == node) return true;
        return false;
    }

    /// <summary>Where a node shows now: its screen point and its size on screen, to see whether it still moves.</summary>
    public (Vector2 At, float Size) Pose(SceneNode node) => (ScreenPoint(node), MathF.Abs(node.LossyScale.X));
}

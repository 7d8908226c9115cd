using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Platform.Input;

/// <summary>
/// Finds the topmost raycast-target image under a world point, in drawing order (a lifted subtree after the rest of
/// its root). Inactive nodes, disabled widgets, nodes squashed to no area and points outside an enclosing mask are
/// never hit.
/// </summary>
internal sealed class HitTester(SceneTree.Scene scene)
{
    private SceneNode? _best;
    private readonly List<(SceneNode Node, Matrix3x2 Parent, bool InsideClip)> _lifted = new();

    public SceneNode? TopmostAt(Vector3 world)
    {
        _best = null;
        var p = new Vector2(world.X, world.Y);
        // Later roots draw on top: the last hit in drawing order wins.
        foreach (var root in scene.Draw.OrderedRoots())
        {
            _lifted.Clear();
            Visit(root, Matrix3x2.Identity, p, true, liftedPass: false);
            for (int i = 0; i < _lifted.Count; i++) Visit(_lifted[i].Node, _lifted[i].Parent, p, _lifted[i].InsideClip, liftedPass: true);
        }
        return _best;
    }

    private void Visit(SceneNode node, Matrix3x2 parent, Vector2 p, bool insideClip, bool liftedPass)
    {
        if (!node.ActiveSelf) return;
        if (node.Lifted && !liftedPass && node.Parent != null)
        {
            _lifted.Add((node, parent, insideClip));
            return;
        }
        Image? img = null;
        Mask? mask = null;
        foreach (var c in node.Components)
        {
            if (c is Image i) img ??= i;
            else if (c is Mask m) mask ??= m;
        }
        bool target = insideClip && img != null && img.Enabled && img.raycastTarget;
        bool clips = mask != null && mask.Enabled;
        var children = node.Children;
        // A leaf that takes no taps (a sparkle's particle, a decoration) has nothing to find: not even its matrix.
        if (!target && children.Count == 0) return;
        var world = node.LocalMatrix * parent;
        // Only a target or a mask needs to know whether the point is inside (most nodes are neither).
        bool inside = (target || clips) && Contains(world, node.Size, p);
        if (target && inside) _best = node;
        bool childClip = insideClip && (!clips || inside);
        foreach (var c in children) Visit(c, world, p, childClip, liftedPass);
    }

    internal static bool Contains(in Matrix3x2 world, Vector2 size, Vector2 p)
    {
        if (size.X <= 0 || size.Y <= 0) return false;
        if (!Matrix3x2.Invert(world, out var inv)) return false; // squashed to nothing: no area
        var local = Vector2.Transform(p, inv);
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Y) <= size.Y * 0.5f;
    }
}

using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>
/// Walks the scene in drawing order: roots by canvas sort order (then creation order), then each subtree
/// depth first in sibling order; a lifted node's subtree comes after the rest of its root. Inactive nodes and
/// disabled widgets are skipped; masks open clip regions.
/// </summary>
public sealed class DrawListBuilder
{
    private readonly SceneTree.Scene _scene;
    private readonly List<SceneNode> _orderedRoots = new();
    private readonly List<(SceneNode Node, Matrix3x2 Parent, int Clip)> _lifted = new();

    internal DrawListBuilder(SceneTree.Scene scene) => _scene = scene;

    public DrawList List { get; } = new();

    public DrawList Build()
    {
        List.Clear();
        var roots = OrderedRoots();
        for (int i = 0; i < roots.Count; i++)
        {
            _lifted.Clear();
            Visit(roots[i], Matrix3x2.Identity, -1, liftedPass: false);
            // Lifted subtrees keep their own transform and clip; one lifted inside another is drawn with it.
            for (int j = 0; j < _lifted.Count; j++) Visit(_lifted[j].Node, _lifted[j].Parent, _lifted[j].Clip, liftedPass: true);
        }
        return List;
    }

    /// <summary>Roots in drawing order (shared with hit testing, which walks it backwards).</summary>
    public List<SceneNode> OrderedRoots()
    {
        _orderedRoots.Clear();
        var all = _scene.Roots;
        for (int i = 0; i < all.Count; i++) if (!all[i].IsDestroyed) _orderedRoots.Add(all[i]);
        // Insertion sort keeps equal sort orders in creation order and allocates nothing.
        for (int i = 1; i < _orderedRoots.Count; i++)
        {
            var item = _orderedRoots[i];
            int key = SortOrder(item);
            int j = i - 1;
            while (j >= 0 && SortOrder(_orderedRoots[j]) > key) { _orderedRoots[j + 1] = _orderedRoots[j]; j--; }
            _orderedRoots[j + 1] = item;
        }
        return _orderedRoots;
    }

    private static int SortOrder(SceneNode n) => n.GetComponent<Canvas>()?.sortOrder ?? 0;

    private void Visit(SceneNode node, Matrix3x2 parent, int clip, bool liftedPass)
    {
        if (!node.ActiveSelf) return;
        if (node.Lifted && !liftedPass && node.Parent != null)
        {
            _lifted.Add((node, parent, clip));
            return;
        }
        var world = node.LocalMatrix * parent;
        var comps = node.Components;
        Mask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Mask m && m.Enabled) mask = m;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IDrawable d && c.Enabled && !(mask != null && c is Image && !mask.showMaskGraphic))
                d.AppendDraw(List, world, clip);
        }
        int childClip = clip;
        if (mask != null)
        {
            List.Clips.Add(new ClipRegion { Transform = world, Size = node.Size, Parent = clip });
            childClip = List.Clips.Count - 1;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], world, childClip, liftedPass);
    }
}

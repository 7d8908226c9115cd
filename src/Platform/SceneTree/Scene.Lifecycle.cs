/*
 * Drives nodes and components through their lifecycle calls as they join, leave or switch on and
 * off. Activation goes from a node's components down to its children, with ActivateComponent doing
 * the work for each component; deactivation follows the same order. The callbacks run component
 * code that may change the tree, so activation checks the node again after them. Components to be
 * started or updated are handed on through _pendingStart and _updatable.
 */
namespace WardPals.Platform.SceneTree;

/// <summary>How nodes and components come alive and leave: attaching, activating, deactivating, the lifecycle calls.</summary>
public sealed partial class Scene
{
    // ----- lifecycle plumbing (called by nodes and components) -----

    internal int RootIndex(SceneNode node) => _roots.IndexOf(node);

    internal void SetRootIndex(SceneNode node, int index)
    {
        // The index counts places after the removal: with roots A, B, C, moving A to 5 is clamped
        // to 2 and gives B, C, A.
        _roots.Remove(node);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), node);
    }

    internal void RemoveRoot(SceneNode node) => _roots.Remove(node);

    internal void AddRootInternal(SceneNode node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void AttachSubtree(SceneNode node)
    {
        // The whole subtree gets its scene first, because Component.Scene throws without one and
        // OnCreate may use it.
        SetScene(node, this);
        if (node.ActiveInHierarchy) ActivateSubtree(node);
    }

    internal void DetachSubtree(SceneNode node, bool wasActive)
    {
        // Runs while the scene is still set, so OnDisable can reach it.
        if (wasActive) DeactivateSubtree(node);
        SetScene(node, null);
    }

    private static void SetScene(SceneNode node, Scene? scene)
    {
        node.Scene = scene;
        foreach (var c in node.Children) SetScene(c, scene);
    }

    internal void OnActiveChanged(SceneNode node, bool nowActive)
    {
        if (nowActive) ActivateSubtree(node);
        else DeactivateSubtree(node);
    }

    private void ActivateSubtree(SceneNode node)
    {
        if (!node.ActiveSelf || IsLeaving(node)) return;
        // Components may add or remove siblings while they come alive; walk over a snapshot count.
        var comps = node.Components;
        // Count is read again on each pass, so a component appended by a callback is reached too;
        // one already alive passes through ActivateComponent without effect.
        for (int i = 0; i < comps.Count; i++)
        {
            ActivateComponent(comps[i]);
            // A node that removed itself while coming alive (a duplicate manager) wakes nothing more: no music for a frame.
            if (node.IsDestroyPending || IsLeaving(node) || !node.ActiveInHierarchy) return;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            ActivateSubtree(children[i]);
            if (!node.ActiveInHierarchy || IsLeaving(node)) return;
        }
    }

    /// <summary>Destroyed, or marked to leave at the end of this frame, itself or through an ancestor.</summary>
    internal static bool IsLeaving(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.IsDestroyed || n.IsDestroyPending) return true;
        return false;
    }

    private void DeactivateSubtree(SceneNode node)
    {
        foreach (var c in node.Components)
            if (c.LiveEnabled) DeactivateComponent(c);
        foreach (var child in node.Children)
            if (child.ActiveSelf) DeactivateSubtree(child);
    }

    internal void ActivateComponent(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Created)
        {
            // Set before the call, so toggling Enabled inside OnCreate cannot run OnCreate a
            // second time.
            c.Created = true;
            c.OnCreate();
            if (c.Destroyed || c.Node.IsDestroyPending || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.LiveEnabled)
        {
            c.LiveEnabled = true;
            AddUpdatable(c);
            c.OnEnable();
            if (!c.Started) _pendingStart.Add(c);
        }
    }

    private void DeactivateComponent(Component c)
    {
        // The update slot is kept, so a component enabled again returns to its old place in
        // _updatable.
        c.LiveEnabled = false;
        c.OnDisable();
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.Destroyed || !c.Node.ActiveInHierarchy) return;
        if (c.Enabled) ActivateComponent(c);
        else if (c.LiveEnabled) DeactivateComponent(c);
    }

    private void AddUpdatable(Component c)
    {
        if (c.UpdateSlot >= 0 || !UpdateOverride.Has(c.GetType())) return;
        c.UpdateSlot = _updatable.Count;
        _updatable.Add(c);
    }

    private void RemoveUpdatable(Component c)
    {
        if (c.UpdateSlot < 0) return;
        // Leaves a hole instead of closing the gap, so other slots stay valid: removing slot 1 of
        // three leaves the last at 2.
        _updatable[c.UpdateSlot] = null;
        c.UpdateSlot = -1;
        _updatableHoles++;
    }
}

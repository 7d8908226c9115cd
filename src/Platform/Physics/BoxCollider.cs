using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Physics;

/// <summary>A 2D box on a user-interface node. Its size defaults to the node's rectangle.</summary>
public sealed class BoxCollider : Component
{
    /// <summary>Box size in the node's units; zero means "the node's size".</summary>
    public Vector2 size;
    public Vector2 offset;

    internal int PairId;

    internal Vector2 EffectiveSize => size.X > 0 && size.Y > 0 ? size : Node.Size;

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);
}

/// <summary>Collision notifications, delivered to enabled components on both nodes with the other node.</summary>
public interface ICollisionHandler
{
    void OnCollisionBegin(SceneNode other);
    void OnCollisionStay(SceneNode other);
    void OnCollisionEnd(SceneNode other);
}

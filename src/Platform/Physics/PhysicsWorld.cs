using System.Numerics;
using WardPals.Platform.Scene;

namespace WardPals.Platform.Physics;

/// <summary>
/// Overlap tests between enabled box colliders once per frame. A pair that starts touching gets a begin, one that
/// still touches a continue (every step), one that stops an end. A collider that is disabled or whose node goes
/// inactive simply leaves: it takes part in no further notifications, an end included.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene.Scene _scene;
    private readonly List<BoxCollider> _colliders = new();
    private HashSet<(BoxCollider, BoxCollider)> _touching = new();
    private HashSet<(BoxCollider, BoxCollider)> _next = new();
    private readonly List<(BoxCollider A, BoxCollider B, int What)> _events = new();
    private readonly List<ICollisionHandler> _handlers = new();
    private readonly Vector2[] _corners = new Vector2[8];
    private int _nextId;

    internal PhysicsWorld(Scene.Scene scene) => _scene = scene;

    public int ColliderCount => _colliders.Count;

    internal void Register(BoxCollider c)
    {
        if (_colliders.Contains(c)) return;
        c.PairId = ++_nextId;
        _colliders.Add(c);
    }

    internal void Unregister(BoxCollider c)
    {
        _colliders.Remove(c);
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    internal void Forget(SceneNode node)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].Node == node) Unregister(_colliders[i]);
    }

    internal void Step()
    {
        _next.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.IsActiveAndEnabled) continue;
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (!b.IsActiveAndEnabled || b.Node == a.Node) continue;
                if (!Overlaps(a, b)) continue;
                var key = Key(a, b);
                _next.Add(key);
                _events.Add((key.Item1, key.Item2, _touching.Contains(key) ? 1 : 0));
            }
        }
        foreach (var pair in _touching)
            if (!_next.Contains(pair)) _events.Add((pair.Item1, pair.Item2, 2));
        (_touching, _next) = (_next, _touching);

        // Deliver after the sweep: handlers may disable colliders, which then hear nothing more.
        foreach (var (a, b, what) in _events)
        {
            if (what != 2 && (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled)) continue;
            Deliver(a.Node, b.Node, what, a);
            Deliver(b.Node, a.Node, what, b);
        }
        _events.Clear();
    }

    private void Deliver(SceneNode self, SceneNode other, int what, BoxCollider own)
    {
        if (self.IsDestroyed || (what != 2 && !own.IsActiveAndEnabled)) return;
        _handlers.Clear();
        self.GetComponents(_handlers);
        foreach (var h in _handlers)
        {
            if (h is not Component { IsActiveAndEnabled: true }) continue;
            switch (what)
            {
                case 0: h.OnCollisionBegin(other); break;
                case 1: h.OnCollisionStay(other); break;
                default: h.OnCollisionEnd(other); break;
            }
        }
        _handlers.Clear();
    }

    private static (BoxCollider, BoxCollider) Key(BoxCollider a, BoxCollider b) =>
        a.PairId <= b.PairId ? (a, b) : (b, a);

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    private bool Overlaps(BoxCollider a, BoxCollider b)
    {
        Corners(a, 0);
        Corners(b, 4);
        return !Separated(0, 4) && !Separated(4, 0);
    }

    private void Corners(BoxCollider c, int at)
    {
        var m = c.Node.WorldMatrix;
        var half = c.EffectiveSize * 0.5f;
        var o = c.offset;
        _corners[at] = Vector2.Transform(o + new Vector2(-half.X, -half.Y), m);
        _corners[at + 1] = Vector2.Transform(o + new Vector2(half.X, -half.Y), m);
        _corners[at + 2] = Vector2.Transform(o + new Vector2(half.X, half.Y), m);
        _corners[at + 3] = Vector2.Transform(o + new Vector2(-half.X, half.Y), m);
    }

    private bool Separated(int axesFrom, int other)
    {
        for (int e = 0; e < 2; e++)
        {
            var edge = _corners[axesFrom + e + 1] - _corners[axesFrom + e];
            var axis = new Vector2(-edge.Y, edge.X);
            if (axis.LengthSquared() < 1e-12f) return true; // a box with no area touches nothing
            Project(axesFrom, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            if (maxA < minB || maxB < minA) return true;
        }
        return false;
    }

    private void Project(int at, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue; max = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float d = Vector2.Dot(_corners[at + i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}

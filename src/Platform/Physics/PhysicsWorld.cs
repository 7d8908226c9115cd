using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Physics;

/// <summary>
/// Overlap tests between enabled box colliders once per frame. A pair that starts touching gets a begin, one that
/// still touches a continue (every step), one that stops an end. A collider that is disabled or whose node goes
/// inactive simply leaves: it takes part in no further notifications, an end included.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly SceneTree.Scene _scene;
    private readonly List<BoxCollider> _colliders = new();
    private HashSet<(BoxCollider, BoxCollider)> _touching = new(PairComparer.Instance);
    private HashSet<(BoxCollider, BoxCollider)> _next = new(PairComparer.Instance);
    private readonly List<(BoxCollider A, BoxCollider B, int What)> _events = new();
    private readonly List<ICollisionHandler> _handlers = new();
    /// <summary>Overlapping pairs as (first index &lt;&lt; 32 | second index): a list of numbers sorts far faster than one of tuples.</summary>
    private readonly List<long> _pairs = new();
    private Vector2[] _all = Array.Empty<Vector2>();
    private Vector4[] _bounds = Array.Empty<Vector4>();
    private bool[] _aligned = Array.Empty<bool>();
    private int[] _order = Array.Empty<int>();
    private float[] _lefts = Array.Empty<float>();
    private int _nextId;

    internal PhysicsWorld(SceneTree.Scene scene) => _scene = scene;

    public int ColliderCount => _colliders.Count;

    internal void Register(BoxCollider c)
    {
        if (_colliders.Contains(c)) return;
        c.PairId = ++_nextId;
        _colliders.Add(c);
    }

    // A loop over a kept list, not RemoveWhere with a lambda: a tool put down on its target (a bone, a dose) turns
    // its collider off during play, and that should leave no garbage behind.
    private readonly List<(BoxCollider, BoxCollider)> _leaving = new();

    internal void Unregister(BoxCollider c)
    {
        _colliders.Remove(c);
        foreach (var p in _touching)
            if (p.Item1 == c || p.Item2 == c) _leaving.Add(p);
        foreach (var p in _leaving) _touching.Remove(p);
        _leaving.Clear();
    }

    internal void Forget(SceneNode node)
    {
        for (int i = _colliders.Count - 1; i >= 0; i--)
            if (_colliders[i].Node == node) Unregister(_colliders[i]);
    }

    internal void Step()
    {
        _next.Clear();
        SweepOverlaps();
        foreach (long pair in _pairs)
        {
            var key = Key(_colliders[(int)(pair >> 32)], _colliders[(int)(pair & 0xFFFFFFFF)]);
            _next.Add(key);
            _events.Add((key.Item1, key.Item2, _touching.Contains(key) ? 1 : 0));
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

    /// <summary>
    /// The overlapping pairs of live colliders, as indices in registration order (so notifications come in the same
    /// order however the boxes lie). Each box's corners are found once; only boxes whose bounds meet along x, found by
    /// sweeping them sorted by their left edge, get the exact test.
    /// </summary>
    private void SweepOverlaps()
    {
        _pairs.Clear();
        int n = _colliders.Count;
        if (_all.Length < n * 4)
        {
            _all = new Vector2[n * 8];
            _bounds = new Vector4[n * 2];
            _aligned = new bool[n * 2];
            _order = new int[n * 2];
            _lefts = new float[n * 2];
        }
        int live = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            Corners(c, _all, i * 4);
            var min = Vector2.Min(Vector2.Min(_all[i * 4], _all[i * 4 + 1]), Vector2.Min(_all[i * 4 + 2], _all[i * 4 + 3]));
            var max = Vector2.Max(Vector2.Max(_all[i * 4], _all[i * 4 + 1]), Vector2.Max(_all[i * 4 + 2], _all[i * 4 + 3]));
            _bounds[i] = new Vector4(min, max.X, max.Y);
            _aligned[i] = AxisAligned(i * 4);
            _order[live] = i;
            _lefts[live] = min.X;
            live++;
        }
        Array.Sort(_lefts, _order, 0, live);
        for (int p = 0; p < live; p++)
        {
            int i = _order[p];
            var bi = _bounds[i];
            for (int q = p + 1; q < live; q++)
            {
                int j = _order[q];
                var bj = _bounds[j];
                if (bj.X > bi.Z) break; // every later box starts further right
                if (bj.Y > bi.W || bi.Y > bj.W) continue;
                var a = _colliders[i];
                var b = _colliders[j];
                if (a.Node == b.Node) continue;
                // Two boxes square to the screen are their own bounds, which were just found to meet.
                if (!(_aligned[i] && _aligned[j]) && (Separated(i * 4, j * 4) || Separated(j * 4, i * 4))) continue;
                _pairs.Add(i < j ? (long)i << 32 | (uint)j : (long)j << 32 | (uint)i);
            }
        }
        _pairs.Sort();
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

    /// <summary>Pairs hashed by their colliders' numbers, not through each object's own hash.</summary>
    private sealed class PairComparer : IEqualityComparer<(BoxCollider, BoxCollider)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((BoxCollider, BoxCollider) x, (BoxCollider, BoxCollider) y) =>
            ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((BoxCollider, BoxCollider) p) => HashCode.Combine(p.Item1.PairId, p.Item2.PairId);
    }

    private static (BoxCollider, BoxCollider) Key(BoxCollider a, BoxCollider b) =>
        a.PairId <= b.PairId ? (a, b) : (b, a);

    private static void Corners(BoxCollider c, Vector2[] into, int at)
    {
        var m = c.Node.WorldMatrix;
        var half = c.EffectiveSize * 0.5f;
        var o = c.offset;
        into[at] = Vector2.Transform(o + new Vector2(-half.X, -half.Y), m);
        into[at + 1] = Vector2.Transform(o + new Vector2(half.X, -half.Y), m);
        into[at + 2] = Vector2.Transform(o + new Vector2(half.X, half.Y), m);
        into[at + 3] = Vector2.Transform(o + new Vector2(-half.X, half.Y), m);
    }

    /// <summary>Edges along the screen's axes, neither of them of no length (a box with no area touches nothing).</summary>
    private bool AxisAligned(int at)
    {
        var a = _all[at + 1] - _all[at];
        var b = _all[at + 2] - _all[at + 1];
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return false;
        return (a.Y == 0f && b.X == 0f) || (a.X == 0f && b.Y == 0f);
    }

    /// <summary>Separating-axis test of two oriented boxes, along the edges of the first.</summary>
    private bool Separated(int axesFrom, int other)
    {
        for (int e = 0; e < 2; e++)
        {
            var edge = _all[axesFrom + e + 1] - _all[axesFrom + e];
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
            float d = Vector2.Dot(_all[at + i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}

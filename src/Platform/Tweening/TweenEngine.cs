using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Tweening;

/// <summary>
/// The one tween engine of the scene. Advanced once per frame with the game's delta time, after routines; a tween
/// belongs to the node it animates, holds while that node is inactive, and ends without its callback when the
/// node is destroyed. Tweens are pooled and the frame step allocates nothing.
/// </summary>
public sealed partial class TweenEngine
{
    // Float sums of frame times land a hair short of round durations; this keeps a 0.2 s tween at 12 frames of 60.
    private const float Epsilon = 1e-5f;

    private readonly SceneTree.Scene _scene;
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _incoming = new();
    private readonly Stack<Tween> _pool = new();
    private readonly Dictionary<SceneNode, List<Tween>> _byNode = new();
    private readonly Stack<List<Tween>> _listPool = new();
    private readonly TweenArgs _reusableArgs = new();

    internal TweenEngine(SceneTree.Scene scene) => _scene = scene;

    /// <summary>Tweens alive in the scene, waiting ones included.</summary>
    public int Count => CountLive(_running) + CountLive(_incoming);

    /// <summary>Tweens alive on one node.</summary>
    public int CountOn(SceneNode node) => _byNode.TryGetValue(node, out var list) ? list.Count : 0;

    // ----- requests -----

    /// <summary>
    /// The engine's own argument table, emptied: for a request made at once, so an idle animation that starts
    /// itself again and again leaves no garbage. The next call empties it again; keep nothing of it.
    /// </summary>
    public TweenArgs ReusableArgs() => _reusableArgs.Clear();

    public void MoveTo(SceneNode? node, TweenArgs? args) => Request(TweenKind.MoveTo, node, args);
    public void ScaleTo(SceneNode? node, TweenArgs? args) => Request(TweenKind.ScaleTo, node, args);
    public void RotateTo(SceneNode? node, TweenArgs? args) => Request(TweenKind.RotateTo, node, args);
    public void RotateBy(SceneNode? node, TweenArgs? args) => Request(TweenKind.RotateBy, node, args);
    public void ShakePosition(SceneNode? node, TweenArgs? args) => Request(TweenKind.ShakePosition, node, args);
    public void PunchPosition(SceneNode? node, TweenArgs? args) => Request(TweenKind.PunchPosition, node, args);

    /// <summary>
    /// Starts a tween on the node. One with no delay takes its start values now; a delayed one when its delay
    /// has run. Its time counts from the moment of the request: one made during a frame is first advanced by the
    /// next frame's time, one made between frames by the coming frame's.
    /// </summary>
    public void Request(TweenKind kind, SceneNode? node, TweenArgs? args)
    {
        if (node == null || args == null)
        {
            _scene.Log.Warning($"tween {kind} asked for without {(node == null ? "a node" : "its arguments")}; ignored");
            return;
        }
        if (node.IsDestroyed || node.Scene != _scene)
        {
            _scene.Log.Warning($"tween {kind} on '{node.Path}', which is not in the scene; ignored");
            return;
        }
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Node = node;
        t.Kind = kind;
        t.RequestFrame = _scene.Clock.Frame;
        TweenArgsReader.Read(args, t, _scene.Log);
        if (!string.IsNullOrEmpty(t.OnComplete))
        {
            try { _scene.Dispatcher.CheckOnNode(t.CompleteTarget ?? node, t.OnComplete); }
            catch (Messaging.UnknownOperationException) { t.Reset(); _pool.Push(t); throw; }
        }
        if (kind is TweenKind.RotateBy or TweenKind.ShakePosition or TweenKind.PunchPosition)
            t.GivenAxes &= NonZeroAxes(t.Target); // an axis moved by nothing is left free for other requests

        if (!_byNode.TryGetValue(node, out var list))
        {
            list = _listPool.Count > 0 ? _listPool.Pop() : new List<Tween>(4);
            _byNode[node] = list;
        }
        list.Add(t);
        _incoming.Add(t);
        if (t.Delay <= 0f) Begin(t);
    }

    // ----- pause, resume, stop -----

    /// <summary>Paused tweens keep their progress (and their delay) and go on from there when resumed.</summary>
    public void Pause(SceneNode node, bool withDescendants = false) => ForEach(node, withDescendants, TweenAction.Pause);

    public void Resume(SceneNode node, bool withDescendants = false) => ForEach(node, withDescendants, TweenAction.Resume);

    /// <summary>Stopped tweens end at once, where they stand, without their callbacks.</summary>
    public void Stop(SceneNode node, bool withDescendants = false) => ForEach(node, withDescendants, TweenAction.Stop);

    private enum TweenAction { Pause, Resume, Stop }

    private void ForEach(SceneNode node, bool withDescendants, TweenAction action)
    {
        if (_byNode.TryGetValue(node, out var list))
        {
            if (action == TweenAction.Stop) RemoveNode(node);
            else foreach (var t in list) t.Paused = action == TweenAction.Pause;
        }
        if (!withDescendants) return;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) ForEach(children[i], true, action);
    }

    /// <summary>A destroyed node's tweens end here, without their callbacks.</summary>
    internal void RemoveNode(SceneNode node)
    {
        if (!_byNode.Remove(node, out var list)) return;
        foreach (var t in list) t.Dead = true;
        list.Clear();
        _listPool.Push(list);
    }

    // ----- the frame step -----

    internal void Update(float deltaTime)
    {
        TakeIncoming();
        try
        {
            // Requests made by callbacks during this loop wait in _incoming for the next frame.
            for (int i = 0; i < _running.Count; i++)
            {
                var t = _running[i];
                if (t.Dead || t.Paused || !t.Node.ActiveInHierarchy) continue;
                Advance(t, deltaTime);
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            if (t.Dead) Release(t);
            else _running[w++] = t;
        }
        _running.RemoveRange(w, _running.Count - w);
        w = 0;
        for (int i = 0; i < _incoming.Count; i++)
        {
            var t = _incoming[i];
            if (t.Dead) Release(t);
            else _incoming[w++] = t;
        }
        _incoming.RemoveRange(w, _incoming.Count - w);
    }

    /// <summary>Requests made before this frame began join the running tweens; this frame's own wait a frame.</summary>
    private void TakeIncoming()
    {
        long frame = _scene.Clock.Frame;
        int w = 0;
        for (int i = 0; i < _incoming.Count; i++)
        {
            var t = _incoming[i];
            if (t.RequestFrame < frame) _running.Add(t);
            else _incoming[w++] = t;
        }
        _incoming.RemoveRange(w, _incoming.Count - w);
    }

    private void Advance(Tween t, float dt)
    {
        if (!t.Started)
        {
            t.Delay -= dt;
            if (t.Delay > Epsilon) return;
            dt = MathF.Max(0f, -t.Delay);
            t.Delay = 0f;
            Begin(t);
        }
        t.Elapsed += dt;
        if (t.Elapsed + Epsilon < t.Duration)
        {
            float p = t.Elapsed / t.Duration;
            Apply(t, t.Backward ? 1f - p : p);
            return;
        }

        if (t.Loop == LoopType.none)
        {
            ApplyEnd(t);
            Kill(t);
        }
        else
        {
            int cycles = (int)((t.Elapsed + Epsilon) / t.Duration);
            t.Elapsed -= cycles * t.Duration;
            if (t.Elapsed < Epsilon) t.Elapsed = 0f; // a turn that falls on a frame shows its end exactly
            if (t.Loop == LoopType.pingPong && (cycles & 1) == 1) t.Backward = !t.Backward;
            float p = t.Elapsed / t.Duration;
            Apply(t, t.Backward ? 1f - p : p);
        }
        // Every pass of a repeating tween calls back, the same as a single run does at its end.
        Complete(t);
    }

    private void Complete(Tween t)
    {
        var name = t.OnComplete;
        if (string.IsNullOrEmpty(name) || name == Messaging.OperationDispatcher.NoCall) return;
        var target = t.CompleteTarget ?? t.Node;
        // A node on its way out hears nothing more, and neither does a callback target that is leaving.
        if (IsLeaving(t.Node) || IsLeaving(target) || target.Scene != _scene) return;
        _scene.Dispatcher.CallOnNode(target, name, t.CompleteParameter);
    }

    private static bool IsLeaving(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n.IsDestroyed || n.IsDestroyPending) return true;
        return false;
    }

    private void Kill(Tween t)
    {
        t.Dead = true;
        if (!_byNode.TryGetValue(t.Node, out var list)) return;
        list.Remove(t);
        if (list.Count > 0) return;
        _byNode.Remove(t.Node);
        _listPool.Push(list);
    }

    private void Release(Tween t)
    {
        t.Reset();
        _pool.Push(t);
    }

    private static int CountLive(List<Tween> tweens)
    {
        int n = 0;
        foreach (var t in tweens) if (!t.Dead) n++;
        return n;
    }
}

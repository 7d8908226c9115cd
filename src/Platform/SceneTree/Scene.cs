using WardPals.Platform.Audio;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.Physics;
using WardPals.Platform.Resources;
using WardPals.Platform.Storage;
using WardPals.Platform.Timing;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// The one scene of the game and its frame loop. Everything runs on the thread that calls <see cref="Step"/>:
/// input, physics, per-frame steps, deferred calls and routines, tweens, then the end-of-frame removals.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneNode> _roots = new();
    private readonly List<Component?> _updatable = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<SceneNode> _pendingDestroy = new();
    private readonly List<SceneNode> _destroyBuffer = new();
    private readonly List<(SceneNode Node, double Due)> _timedDestroy = new();
    private int _updatableHoles;

    public Scene(SceneContext services)
    {
        Context = services;
        Log = services.Log;
        Random = services.Random;
        Resources = services.Resources;
        Preferences = services.Preferences;
        Audio = services.Audio;
        Clock = new GameClock();
        Dispatcher = new OperationDispatcher(Log) { Strict = services.StrictCalls };
        Scheduler = new Scheduler(Clock, Dispatcher);
        Routines = new RoutineRunner(Clock);
        Tweens = new TweenEngine(this);
        MainCamera = new Camera();
        Input = new InputSystem(this);
        Physics = new PhysicsWorld(this);
        Draw = new DrawListBuilder(this);
    }

    public SceneContext Context { get; }
    public Log Log { get; }
    public IRandom Random { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Preferences { get; }
    public IAudioDevice Audio { get; }
    public GameClock Clock { get; }
    public OperationDispatcher Dispatcher { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public Camera MainCamera { get; }
    public InputSystem Input { get; }
    public PhysicsWorld Physics { get; }
    public DrawListBuilder Draw { get; }
    /// <summary>The one live component of each registered type (the game's managers).</summary>
    public SceneSingletons Singletons { get; } = new();

    public IReadOnlyList<SceneNode> Roots => _roots;

    // ----- the frame -----

    /// <summary>One frame: <paramref name="realDelta"/> seconds of real time pass (game time by the time scale).</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);
        Input.Process();
        Physics.Step();
        RunStarts();
        RunUpdates();
        Scheduler.RunDue();
        Routines.Step();
        Tweens.Update(Clock.DeltaTime);
        RunTimedDestroy();
        FlushDestroyed();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBuffer.AddRange(_pendingStart);
        _pendingStart.Clear();
        foreach (var c in _startBuffer)
        {
            if (c.Started || c.Destroyed) continue;
            if (!c.LiveEnabled) continue; // starts when it is next enabled
            c.Started = true;
            c.OnStart();
        }
        _startBuffer.Clear();
    }

    private void RunUpdates()
    {
        int count = _updatable.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatable[i];
            if (c == null || !c.LiveEnabled || !c.Started) continue;
            c.OnUpdate();
        }
        if (_updatableHoles > 32 && _updatableHoles > _updatable.Count / 2) CompactUpdatable();
    }

    private void CompactUpdatable()
    {
        int w = 0;
        for (int r = 0; r < _updatable.Count; r++)
        {
            var c = _updatable[r];
            if (c == null) continue;
            c.UpdateSlot = w;
            _updatable[w++] = c;
        }
        _updatable.RemoveRange(w, _updatable.Count - w);
        _updatableHoles = 0;
    }

    // ----- roots, creation, destruction -----

    /// <summary>Adds a detached node as a new root; its components come alive if it is active.</summary>
    public SceneNode AddRoot(SceneNode node)
    {
        if (node.Scene != null) throw new InvalidOperationException($"'{node.Name}' is already in a scene");
        if (node.Parent != null) node.DetachFromParentRaw();
        _roots.Add(node);
        AttachSubtree(node);
        return node;
    }

    /// <summary>Clones a template (or any node) into the scene, as a root or under a parent.</summary>
    public SceneNode Instantiate(SceneNode original, SceneNode? parent = null)
    {
        // A template named by another may not be built yet (a start builds only what its first screen shows).
        Context.Templates?.EnsureBuilt(original);
        var clone = NodeCloner.Clone(original);
        if (parent == null) return AddRoot(clone);
        clone.SetParentDetached(parent);
        AttachSubtree(clone);
        return clone;
    }

    /// <summary>Marks the node and its subtree to leave at the end of this frame.</summary>
    public void Destroy(SceneNode node)
    {
        if (node.IsDestroyed || node.IsDestroyPending) return;
        node.IsDestroyPending = true;
        _pendingDestroy.Add(node);
    }

    /// <summary>Destroys the node after a delay of game time.</summary>
    public void Destroy(SceneNode node, float delaySeconds) => _timedDestroy.Add((node, Clock.GameTime + Math.Max(0f, delaySeconds)));

    public void MarkPersistent(SceneNode node)
    {
        var root = node;
        while (root.Parent != null) root = root.Parent;
        root.Persistent = true;
    }

    /// <summary>Destroys every root that is not marked persistent.</summary>
    public void DestroyNonPersistent()
    {
        foreach (var r in _roots) if (!r.Persistent) Destroy(r);
    }

    public SceneNode? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroyed) continue;
            var hit = slash < 0 ? r : r.Find(path[(slash + 1)..]);
            if (hit != null) return hit;
        }
        return null;
    }

    public T? FindComponent<T>() where T : class
    {
        foreach (var r in _roots)
            if (!r.IsDestroyed && r.GetComponentInChildren<T>() is { } t) return t;
        return null;
    }

    private void RunTimedDestroy()
    {
        if (_timedDestroy.Count == 0) return;
        double now = Clock.GameTime;
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            var (node, due) = _timedDestroy[i];
            if (node.IsDestroyed) { _timedDestroy.RemoveAt(i); continue; }
            if (due <= now) { _timedDestroy.RemoveAt(i); Destroy(node); }
        }
    }

    internal void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            _destroyBuffer.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var node in _destroyBuffer)
            {
                if (node.IsDestroyed) continue;
                bool wasActive = node.ActiveInHierarchy;
                if (node.Parent != null) node.DetachFromParentRaw();
                else _roots.Remove(node);
                DestroySubtree(node, wasActive);
            }
            _destroyBuffer.Clear();
        }
    }

    private void DestroySubtree(SceneNode node, bool wasActive)
    {
        foreach (var c in node.Components)
        {
            if (c.LiveEnabled) DeactivateComponent(c);
        }
        foreach (var child in node.Children) DestroySubtree(child, wasActive && child.ActiveSelf);
        foreach (var c in node.Components)
        {
            if (c.Destroyed) continue;
            c.Destroyed = true;
            if (c.Created) c.OnDestroy();
            RemoveUpdatable(c);
        }
        Tweens.RemoveNode(node);
        Physics.Forget(node);
        Input.Forget(node);
        node.IsDestroyed = true;
        node.Scene = null;
    }
}

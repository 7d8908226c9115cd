using System.Collections;
using WardPals.Platform.Timing;

namespace WardPals.Platform.SceneTree;

/// <summary>
/// Base of everything attached to a node. The scene calls, in order: <see cref="OnCreate"/> once when the node is
/// first active, <see cref="OnEnable"/>, <see cref="OnStart"/> before the first frame step, <see cref="OnUpdate"/>
/// once per frame, <see cref="OnDisable"/>, and <see cref="OnDestroy"/> when the node leaves at the end of a frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneNode Node { get; internal set; } = null!;
    public Scene Scene => Node.Scene ?? throw new InvalidOperationException($"'{Node.Name}' is not in a scene");

    internal bool Created;
    internal bool Started;
    internal bool LiveEnabled;
    internal bool Destroyed;
    internal int UpdateSlot = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, created and on a node that is active in the scene.</summary>
    public bool IsActiveAndEnabled => LiveEnabled;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ----- conveniences that every component uses -----

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Calls this component's own operation by name after a delay of game time.</summary>
    public void Invoke(string operation, float delaySeconds) => Scene.Scheduler.Schedule(this, operation, delaySeconds);

    public void CancelInvoke(string operation) => Scene.Scheduler.Cancel(this, operation);

    public void CancelInvoke() => Scene.Scheduler.CancelAll(this);

    public bool IsInvoking(string operation) => Scene.Scheduler.IsPending(this, operation);

    public Routine StartRoutine(IEnumerator steps) => Scene.Routines.Start(this, steps);

    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.Node = null!;
        c.Created = c.Started = c.LiveEnabled = c.Destroyed = false;
        c.UpdateSlot = -1;
        return c;
    }
}

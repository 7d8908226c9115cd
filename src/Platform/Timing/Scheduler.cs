/*
 * Keeps delayed calls as pooled entries stamped with a due game time. Schedule fills an entry, the
 * cancel methods only flag it, and RunDue drops the dead ones, moves those that are due into a
 * batch and dispatches them by name. As due times come from the game clock, waiting calls stand
 * still while game time is held.
 */
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Timing;

/// <summary>Deferred calls: a component's own operation by name after a delay of game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public string Operation = "";
        public double Due;
        /// <summary>
        /// Breaks ties between equal due times, so calls due together run in the order they were
        /// scheduled.
        /// </summary>
        public long Seq;
        public bool Cancelled;
    }

    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _free = new();
    private readonly GameClock _clock;
    private readonly OperationDispatcher _dispatcher;
    private long _seq;

    internal Scheduler(GameClock clock, OperationDispatcher dispatcher)
    {
        _clock = clock;
        _dispatcher = dispatcher;
    }

    public int PendingCount => _pending.Count;

    public void Schedule(Component owner, string operation, float delaySeconds)
    {
        _dispatcher.CheckOwn(owner, operation);
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Operation = operation;
        // A negative delay counts as zero.
        e.Due = _clock.GameTime + Math.Max(0f, delaySeconds);
        e.Seq = _seq++;
        e.Cancelled = false;
        _pending.Add(e);
    }

    public void Cancel(Component owner, string operation)
    {
        foreach (var e in _pending)
            if (e.Owner == owner && e.Operation == operation) e.Cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _pending)
            if (e.Owner == owner) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string operation)
    {
        foreach (var e in _pending)
            if (!e.Cancelled && e.Owner == owner && e.Operation == operation) return true;
        return false;
    }

    /// <summary>Runs every call that has fallen due, earliest first; calls scheduled meanwhile wait for a later frame.</summary>
    internal void RunDue()
    {
        double now = _clock.GameTime;
        // Backwards, so that removing an entry does not shift those still to be visited.
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var e = _pending[i];
            if (e.Cancelled || e.Owner.Destroyed) { Release(i); continue; }
            if (e.Due <= now) { _due.Add(e); _pending.RemoveAt(i); }
        }
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
        try
        {
            foreach (var e in _due)
            {
                // Checked again because an earlier call in this batch may have destroyed the
                // owner.
                if (e.Cancelled || e.Owner.Destroyed) continue;
                _dispatcher.CallOwn(e.Owner, e.Operation);
            }
        }
        finally
        {
            // Entries return to the pool only after the whole batch, or an operation that
            // schedules could refill one still waiting here. Clearing Owner keeps the pool from
            // holding components alive.
            foreach (var e in _due) { e.Owner = null!; _free.Push(e); }
            _due.Clear();
        }
    }

    private void Release(int index)
    {
        var e = _pending[index];
        _pending.RemoveAt(index);
        e.Owner = null!;
        _free.Push(e);
    }
}

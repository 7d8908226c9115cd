/*
 * Drives enumerators by hand, each routine keeping a stack of them. Start advances a new routine
 * at once, and each later Step advances those whose wait is over; Advance resumes the top
 * enumerator until it yields something to wait on. Stopping only sets IsFinished, so a stopped
 * routine still counts in RunningCount until the end of a Step removes it.
 */
using System.Collections;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Timing;

/// <summary>A resumable sequence of steps run by a component; it ends with the component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Steps = new();
    internal Component Owner = null!;
    /// <summary>
    /// Negative infinity means no wait, as every clock time is past it.
    /// </summary>
    internal double GameUntil = double.NegativeInfinity;
    internal double RealUntil = double.NegativeInfinity;
    public bool IsFinished { get; internal set; }
}

public sealed class RoutineRunner
{
    private readonly List<Routine> _running = new();
    private readonly List<Routine> _stepping = new();
    private readonly GameClock _clock;

    internal RoutineRunner(GameClock clock) => _clock = clock;

    public int RunningCount => _running.Count;

    /// <summary>Runs the routine at once up to its first wait, like a call, then steps it every frame.</summary>
    public Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine { Owner = owner };
        r.Steps.Push(steps);
        _running.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine routine) => routine.IsFinished = true;

    public void StopAll(Component owner)
    {
        foreach (var r in _running) if (r.Owner == owner) r.IsFinished = true;
    }

    internal void Step()
    {
        // Walks a copy, because a resumed routine may call Start and add to _running; the newcomer
        // has already run to its first wait and is not stepped again in this pass.
        _stepping.AddRange(_running);
        try
        {
            foreach (var r in _stepping)
            {
                if (r.IsFinished || r.Owner.Destroyed) { r.IsFinished = true; continue; }
                if (_clock.GameTime < r.GameUntil || _clock.RealTime < r.RealUntil) continue;
                Advance(r);
            }
        }
        finally
        {
            _stepping.Clear();
            _running.RemoveAll(static r => r.IsFinished);
        }
    }

    private void Advance(Routine r)
    {
        r.GameUntil = r.RealUntil = double.NegativeInfinity;
        while (r.Steps.Count > 0)
        {
            var top = r.Steps.Peek();
            // An ended nested sequence resumes its parent in this same call, without costing a
            // frame.
            if (!top.MoveNext()) { r.Steps.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitGameSeconds g: r.GameUntil = _clock.GameTime + g.Duration; return;
                case WaitRealSeconds w: r.RealUntil = _clock.RealTime + w.Duration; return;
                case IEnumerator nested: r.Steps.Push(nested); continue;
                default: return;
            }
        }
        r.IsFinished = true;
    }
}

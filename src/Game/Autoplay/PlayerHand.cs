using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Game.Autoplay;

/// <summary>
/// The player's one finger. Every move is a run of frames (each yield lets one frame pass) that only queues pointer
/// presses, moves and releases; the game's own hit testing decides what they reach. A move gives up, lifting the
/// finger, as soon as <see cref="Interrupted"/> says the screen changed under it (an ad came up, the screen went).
/// </summary>
internal sealed class PlayerHand(ScreenSight sight)
{
    /// <summary>Frames a tap is held, as a finger rests a moment (the window reads the mouse once a frame).</summary>
    public const int TapHold = 3;
    /// <summary>Frames a dragged tool rests on its target before the finger lifts, so the collision is seen.</summary>
    public const int DropRest = 3;

    private bool _held;
    private Vector2 _at;

    public Func<bool> Interrupted { get; set; } = () => false;
    /// <summary>Whether the last move did what it meant to (the tap reached its button, the drag touched).</summary>
    public bool Succeeded { get; private set; }

    private Platform.Input.InputSystem Input => sight.Scene.Input;

    /// <summary>Waits until the node stands still and can be pressed, then taps it where it is.</summary>
    public IEnumerable<bool> Tap(SceneNode node, float patience = 2f)
    {
        Succeeded = false;
        foreach (var f in UntilSteady(node, patience)) { if (Interrupted()) yield break; yield return f; }
        if (node.IsDestroyed || !sight.Reachable(node)) yield break;
        var at = sight.ScreenPoint(node);
        Press(at);
        for (int i = 0; i < TapHold; i++)
        {
            yield return true;
            if (Interrupted()) { Lift(); yield break; }
        }
        Lift();
        Succeeded = true;
        yield return true;
    }

    /// <summary>Taps a moving target at once (a germ does not wait for the finger).</summary>
    public IEnumerable<bool> QuickTap(SceneNode node)
    {
        Succeeded = false;
        if (!sight.Reachable(node)) yield break;
        Press(sight.ScreenPoint(node));
        yield return true;
        Lift();
        Succeeded = true;
        yield return true;
    }

    /// <summary>
    /// Presses on the tool and carries it to the world point in steps (a frame each), stopping early once
    /// <paramref name="arrived"/> says so; rests there and lifts. Succeeded when it arrived (or simply got there).
    /// </summary>
    public IEnumerable<bool> Drag(SceneNode tool, Func<Vector3> target, Func<bool>? arrived = null, int steps = 24, bool rest = true)
    {
        Succeeded = false;
        if (!sight.Touchable(tool)) yield break;
        var from = sight.ScreenPoint(tool);
        Press(from);
        yield return true;
        bool done = false;
        for (int i = 1; i <= steps && !done; i++)
        {
            if (Interrupted() || tool.IsDestroyed) { Lift(); yield break; }
            // Aimed afresh each step: the target may move, and the window may change size meanwhile.
            _at = Vector2.Lerp(from, sight.ScreenPoint(target()), Smooth(i / (float)steps));
            Input.PointerMove(_at);
            yield return true;
            done = arrived?.Invoke() == true;
        }
        if (rest)
            for (int i = 0; i < DropRest && !Interrupted(); i++) yield return true;
        Succeeded = arrived == null || done || arrived();
        Lift();
        yield return true;
    }

    /// <summary>Lets go wherever the finger is, so no press is left hanging (an ad came up mid-drag).</summary>
    public void Lift()
    {
        if (!_held) return;
        Input.PointerUp(_at);
        _held = false;
    }

    private void Press(Vector2 at)
    {
        _at = at;
        _held = true;
        Input.PointerDown(at);
    }

    /// <summary>A hand speeds up and slows down.</summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private IEnumerable<bool> UntilSteady(SceneNode node, float patience)
    {
        double give = sight.Scene.Clock.RealTime + patience;
        var last = sight.Pose(node);
        int still = 0;
        while (still < 3 && sight.Scene.Clock.RealTime < give && !node.IsDestroyed)
        {
            yield return true;
            var now = sight.Pose(node);
            bool steady = Vector2.Distance(now.At, last.At) < 2f && MathF.Abs(now.Size - last.Size) <= 0.02f * MathF.Max(now.Size, 1e-4f);
            still = steady && sight.Reachable(node) ? still + 1 : 0;
            last = now;
        }
    }
}

using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Tweening;

/// <summary>What a tween does to its node: its start values, which axes it owns, and each step's value.</summary>
public sealed partial class TweenEngine
{
    /// <summary>
    /// Takes the start values and settles how requests on the same node and property combine: the tween that
    /// starts last (a delayed one when its delay has run) takes over the axes it writes, per axis (a vertical move
    /// and a horizontal move of one node run side by side; a second scale-to replaces the first). The older tween stops writing those axes but keeps its time and still calls
    /// back when it ends, so a chain of callbacks is never cut by a later request. Shake and punch write position.
    /// A scale-to without a target writes nothing: it is only a timer, and takes nothing over.
    /// </summary>
    private void Begin(Tween t)
    {
        t.Started = true;
        var n = t.Node;
        switch (t.Kind)
        {
            case TweenKind.MoveTo:
                t.From = n.WorldPosition;
                t.To = Merge(t.From, t.Target, t.GivenAxes);
                break;
            case TweenKind.ScaleTo:
                t.From = n.LocalScale;
                t.To = Merge(t.From, t.Target, t.GivenAxes);
                break;
            case TweenKind.RotateTo:
                t.From = n.WorldEulerAngles;
                t.To = Merge(t.From, t.Target, t.GivenAxes);
                break;
            case TweenKind.RotateBy:
                t.From = n.LocalEulerAngles;
                t.To = t.From + t.Target * 360f;
                break;
            default:
                t.From = t.To = n.WorldPosition;
                break;
        }
        t.OwnedAxes = t.GivenAxes;
        if (t.OwnedAxes == 0 || !_byNode.TryGetValue(n, out var list)) return;
        var property = t.Property;
        foreach (var other in list)
            if (other != t && other.Started && !other.Dead && other.Property == property) other.OwnedAxes &= ~t.OwnedAxes;
    }

    private void Apply(Tween t, float p)
    {
        if (t.OwnedAxes == 0) return;
        var n = t.Node;
        switch (t.Kind)
        {
            case TweenKind.MoveTo:
                SetWorldPosition(t, Lerp(t, p));
                break;
            case TweenKind.ScaleTo:
                n.LocalScale = Merge(n.LocalScale, Lerp(t, p), t.OwnedAxes);
                break;
            case TweenKind.RotateTo:
                n.WorldEulerAngles = Merge(n.WorldEulerAngles, Lerp(t, p), t.OwnedAxes);
                break;
            case TweenKind.RotateBy:
                n.LocalEulerAngles = Merge(n.LocalEulerAngles, Lerp(t, p), t.OwnedAxes);
                break;
            case TweenKind.ShakePosition:
            {
                // A fresh jolt each frame, dying away as the tween runs; the first frame is the hardest.
                float strength = 1f - p;
                var r = _scene.Random;
                var offset = new Vector3(r.Range(-1f, 1f), r.Range(-1f, 1f), r.Range(-1f, 1f)) * t.Target * strength;
                SetWorldPosition(t, t.From + offset);
                break;
            }
            case TweenKind.PunchPosition:
                // The knock has its own curve (out and back, dying away); the request's ease does not bend it.
                SetWorldPosition(t, t.From + t.Target * Ease.Punch(p));
                break;
        }
    }

    /// <summary>Lands exactly on the end values, so float drift never leaves a node a hair off its target.</summary>
    private void ApplyEnd(Tween t)
    {
        if (t.OwnedAxes == 0) return;
        var n = t.Node;
        switch (t.Kind)
        {
            case TweenKind.MoveTo: SetWorldPosition(t, t.To); break;
            case TweenKind.ScaleTo: n.LocalScale = Merge(n.LocalScale, t.To, t.OwnedAxes); break;
            case TweenKind.RotateTo: n.WorldEulerAngles = Merge(n.WorldEulerAngles, t.To, t.OwnedAxes); break;
            case TweenKind.RotateBy: n.LocalEulerAngles = Merge(n.LocalEulerAngles, t.To, t.OwnedAxes); break;
            default: SetWorldPosition(t, t.From); break;
        }
    }

    private static Vector3 Lerp(Tween t, float p) => t.From + (t.To - t.From) * Ease.Evaluate(t.Ease, p);

    private static void SetWorldPosition(Tween t, Vector3 value) => t.Node.SetWorldPosition(value, t.OwnedAxes);

    private static int NonZeroAxes(Vector3 v) => (v.X != 0f ? 1 : 0) | (v.Y != 0f ? 2 : 0) | (v.Z != 0f ? 4 : 0);

    private static Vector3 Merge(Vector3 current, Vector3 value, int axes) => new(
        (axes & 1) != 0 ? value.X : current.X,
        (axes & 2) != 0 ? value.Y : current.Y,
        (axes & 4) != 0 ? value.Z : current.Z);
}

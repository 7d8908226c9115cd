using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>
/// Grows a backdrop (a room's background, a veil) just enough to cover the whole window, whatever its shape, so no
/// bar ever shows at an edge. It grows evenly, and then slides so that <see cref="pivot"/> stays where it was
/// authored as far as the cover allows: a room sets it on its floor line, so in a wide window the floor stays under
/// the patient's feet. It never shrinks below its authored size.
/// </summary>
public sealed class WindowFill : Component
{
    /// <summary>The point that should stay put as it grows, in the node's own units from its centre.</summary>
    public Vector2 pivot;

    private Vector3 _position;
    private Vector3 _scale;
    private bool _recorded;

    protected internal override void OnEnable()
    {
        if (!_recorded)
        {
            _position = Node.LocalPosition;
            _scale = Node.LocalScale;
            _recorded = true;
        }
        Fit();
    }

    protected internal override void OnUpdate() => Fit();

    private void Fit()
    {
        var parent = Node.Parent;
        var cam = Scene.MainCamera;
        var toParent = Matrix3x2.Identity;
        if (parent != null && !Matrix3x2.Invert(parent.WorldMatrix, out toParent)) return;
        // The window in the parent's units.
        var a = Vector2.Transform(new Vector2(-cam.WorldWidth, -cam.WorldHeight) * 0.5f, toParent);
        var b = Vector2.Transform(new Vector2(cam.WorldWidth, cam.WorldHeight) * 0.5f, toParent);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);

        var c = new Vector2(_position.X, _position.Y);
        var half = new Vector2(Node.Size.X * MathF.Abs(_scale.X), Node.Size.Y * MathF.Abs(_scale.Y)) * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        // Grown, a hair over the exact cover, so rounding never leaves a seam of one pixel at an edge. Not grown when
        // it already covers (it is never shrunk): a window as tall as the room then draws it at its own size, each
        // texel on a pixel.
        float cover = MathF.Max((hi.X - lo.X) / (2 * half.X), (hi.Y - lo.Y) / (2 * half.Y));
        float s = cover <= 1f + 1e-4f ? 1f : cover * 1.001f;
        // Grown about its centre the pivot would move out by (s - 1); slide it back, but never so far an edge shows.
        var p = pivot * new Vector2(_scale.X, _scale.Y);
        var want = p * (1 - s);
        var at = new Vector2(Slide(want.X, c.X, half.X * s, lo.X, hi.X), Slide(want.Y, c.Y, half.Y * s, lo.Y, hi.Y));

        var scale = _scale * s;
        var position = new Vector3(at, _position.Z);
        if (Vector3.DistanceSquared(scale, Node.LocalScale) > 1e-12f) Node.LocalScale = scale;
        if (Vector3.DistanceSquared(position, Node.LocalPosition) > 1e-8f) Node.LocalPosition = position;
    }

    /// <summary>The centre moved by as much of <paramref name="want"/> as keeps [centre - half, centre + half] over [lo, hi].</summary>
    private static float Slide(float want, float centre, float half, float lo, float hi)
    {
        float min = hi - half - centre;
        float max = lo + half - centre;
        return centre + (min > max ? (min + max) * 0.5f : Math.Clamp(want, min, max));
    }
}

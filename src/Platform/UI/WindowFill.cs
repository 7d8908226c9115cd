using System.Numerics;
using WardPals.Platform.Scene;

namespace WardPals.Platform.UI;

/// <summary>
/// Grows a backdrop (a room's background, a veil) just enough to cover the whole window, whatever its shape, so no
/// bar ever shows at an edge. It grows evenly about <see cref="pivot"/>, which a room sets on its floor line so the
/// floor stays under the patient's feet; it never shrinks below its authored size.
/// </summary>
public sealed class WindowFill : Component
{
    /// <summary>The point that stays put as it grows, in the node's own units from its centre.</summary>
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
        var p = c + pivot * new Vector2(_scale.X, _scale.Y);
        var half = new Vector2(Node.Size.X * MathF.Abs(_scale.X), Node.Size.Y * MathF.Abs(_scale.Y)) * 0.5f;
        float s = 1f;
        s = MathF.Max(s, Need(lo.X, c.X - half.X, p.X));
        s = MathF.Max(s, Need(hi.X, c.X + half.X, p.X));
        s = MathF.Max(s, Need(lo.Y, c.Y - half.Y, p.Y));
        s = MathF.Max(s, Need(hi.Y, c.Y + half.Y, p.Y));

        var scale = _scale * s;
        var at = new Vector3(p + (c - p) * s, _position.Z);
        if (Vector3.DistanceSquared(scale, Node.LocalScale) > 1e-12f) Node.LocalScale = scale;
        if (Vector3.DistanceSquared(at, Node.LocalPosition) > 1e-8f) Node.LocalPosition = at;
    }

    /// <summary>How much an edge must grow away from the pivot to reach the window's edge on the same side.</summary>
    private static float Need(float windowEdge, float edge, float pivot)
    {
        float reach = edge - pivot;
        float want = windowEdge - pivot;
        if (MathF.Abs(reach) < 1e-4f || MathF.Sign(reach) != MathF.Sign(want)) return 1f;
        return want / reach;
    }
}

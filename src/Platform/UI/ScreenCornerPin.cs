using System.Numerics;
using WardPals.Platform.Scene;

namespace WardPals.Platform.UI;

public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>
/// Keeps a corner widget at its corner of the window whatever the window's shape: wider windows show more at the
/// sides, so a fixed design position would drift in from the edge. The margin is in design units from both edges.
/// </summary>
public sealed class ScreenCornerPin : Component
{
    public ScreenCorner corner = ScreenCorner.TopRight;
    public Vector2 margin = new(160f, 160f);

    protected internal override void OnEnable() => Place();

    protected internal override void OnUpdate() => Place();

    private void Place()
    {
        var cam = Scene.MainCamera;
        float k = Canvas.DesignToWorld;
        float x = cam.WorldWidth * 0.5f - margin.X * k;
        float y = cam.WorldHeight * 0.5f - margin.Y * k;
        bool left = corner is ScreenCorner.TopLeft or ScreenCorner.BottomLeft;
        bool bottom = corner is ScreenCorner.BottomLeft or ScreenCorner.BottomRight;
        var at = new Vector3(left ? -x : x, bottom ? -y : y, Node.WorldPosition.Z);
        if (Vector3.DistanceSquared(at, Node.WorldPosition) > 1e-10f) Node.WorldPosition = at;
    }
}

using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>Where a pinned widget sits: a corner, or the middle of an edge (keeping its own place along that edge).</summary>
public enum ScreenCorner { TopLeft, TopRight, BottomLeft, BottomRight, Top, Bottom, Left, Right }

/// <summary>
/// Keeps a widget at its corner (or edge) of the window whatever the window's shape: wider windows show more at
/// the sides and narrower ones more above and below, so a fixed design position would drift in from the edge. The
/// margin is in design units from the edges it is pinned to; along a free axis the widget keeps where it is.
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
        var at = Node.WorldPosition;
        switch (corner)
        {
            case ScreenCorner.TopLeft or ScreenCorner.BottomLeft or ScreenCorner.Left: at.X = -x; break;
            case ScreenCorner.TopRight or ScreenCorner.BottomRight or ScreenCorner.Right: at.X = x; break;
        }
        switch (corner)
        {
            case ScreenCorner.TopLeft or ScreenCorner.TopRight or ScreenCorner.Top: at.Y = y; break;
            case ScreenCorner.BottomLeft or ScreenCorner.BottomRight or ScreenCorner.Bottom: at.Y = -y; break;
        }
        if (Vector3.DistanceSquared(at, Node.WorldPosition) > 1e-10f) Node.WorldPosition = at;
    }
}

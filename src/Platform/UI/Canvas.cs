using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>
/// Maps a template's design space (1920 x 1080 units, origin at the centre, y up) onto the camera: the canvas
/// matches the window's height, so one design unit is 1/108 world unit, and wider windows show more at the sides.
/// </summary>
public sealed class Canvas : Component
{
    public const float DesignHeight = 1080f;
    public const float DesignWidth = 1920f;

    /// <summary>Roots draw in ascending order of this; equal values keep their creation order.</summary>
    public int sortOrder;

    public Camera? RenderCamera { get; set; }

    public static float DesignToWorld => Camera.DefaultWorldHeight / DesignHeight;

    /// <summary>Gives a root node the canvas scale; called by the template loader and by code that builds canvases.</summary>
    public static void ApplyScale(SceneNode node) => node.LocalScale = new Vector3(DesignToWorld, DesignToWorld, DesignToWorld);
}

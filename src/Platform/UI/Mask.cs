using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>Children of a masked node are drawn (and hit) only inside the node's rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the masking node's own image is drawn too.</summary>
    public bool showMaskGraphic = true;
}

using WardPals.Platform.Scene;

namespace WardPals.Game.Services;

/// <summary>The main menu's icon of another of our games. This first cut only shows and hides its display.</summary>
public class CrossPromotion : Component
{
    public static CrossPromotion? instance;
    public SceneNode? canvas;

    protected override void OnCreate()
    {
        if (instance != null && !instance.IsDestroyed && instance.Node.Scene == Node.Scene) { Scene.Destroy(Node); return; }
        instance = this;
    }

    public void EnableCrossPromotion() { if (canvas != null) canvas.SetActive(true); }

    public void DisableCrossPromotion() { if (canvas != null) canvas.SetActive(false); }
}

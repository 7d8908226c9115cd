using WardPals.Game.Kit;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Services;

/// <summary>
/// The main menu's pulsing icon of another of our games. The first icon a component shows is drawn at random;
/// every later showing moves on to the next in order. A tap opens that game's store page (past the grown-up check).
/// Each icon sprite is named after its game's package name in the store.
/// </summary>
public class CrossPromotion : Component
{
    public static CrossPromotion? instance;

    public Sprite[] icons = Array.Empty<Sprite>();
    public Image? icon;
    public SceneNode? canvas;

    private bool isFirstTime;
    private int index;
    private string link;
    private System.Numerics.Vector3? iconScale;

    public CrossPromotion()
    {
        isFirstTime = true;
        link = StoreAddress.AppDetailsPrefix;
    }

    /// <summary>The icon on show (for tests and screens that want to know).</summary>
    public int Index => index;

    protected override void OnCreate()
    {
        // Not kept across screens by the code: where the node sits decides that.
        Singleton.Claim(ref instance, this, persistent: false);
    }

    public void EnableCrossPromotion()
    {
        if (icons == null || icons.Length == 0 || icon == null)
        {
            Scene.Log.Warning($"CrossPromotion on '{Node.Path}' has no icons or no icon widget; nothing to show");
            return;
        }
        if (isFirstTime)
        {
            isFirstTime = false;
            index = Scene.Random.Range(0, icons.Length);
        }
        else
        {
            index = (index + 1) % icons.Length;
        }
        icon.sprite = icons[index];
        icon.Node.SetActive(true);
        // Every showing starts the one pulse again from the icon's authored size. Pulses left running would
        // stack up, one per visit of the menu, and each would start from wherever the last had swung to.
        iconScale ??= icon.Node.LocalScale;
        Scene.Tweens.Stop(icon.Node);
        icon.Node.LocalScale = iconScale.Value;
        TweenActions.ScaleAction(this, icon.Node, 0.8f, 0.4f, EaseType.easeInBack, LoopType.pingPong, 0f, " ", 0);
        canvas?.SetActive(true);
    }

    public void DisableCrossPromotion() => canvas?.SetActive(false);

    public void OnIconClicked()
    {
        if (icons == null || icons.Length == 0 || index < 0 || index >= icons.Length) return;
        Scene.Context.Outside?.Links.Open(link + PackageName(icons[index]));
    }

    /// <summary>A sprite's name is the last part of its path: "CrossPromotion/com.example.game" is "com.example.game".</summary>
    public static string PackageName(Sprite sprite)
    {
        int slash = sprite.Path.LastIndexOf('/');
        return slash < 0 ? sprite.Path : sprite.Path[(slash + 1)..];
    }
}

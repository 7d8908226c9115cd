using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.Physics;
using WardPals.Platform.Scene;
using WardPals.Platform.UI;

namespace WardPals.Game.Kit;

/// <summary>
/// The one draggable tool of the game (beakers, doses, scanner, bones, magnifiers). It follows the finger, springs
/// home when let go, and turns drags and touches into author-wired events. Which notification raises which event
/// depends only on the running mini-game's name and on the tags of the tool and of what it touches.
/// </summary>
public sealed class ApplicatorListener : Component, IDragHandler, ICollisionHandler
{
    public ClickEvent onTouchBegan = new();
    public ClickEvent onTouchEnd = new();
    public ClickEvent onEnterCollider = new();
    public ClickEvent onExitCollider = new();
    public ClickEvent onStayingCollider = new();

    private SceneNode? toolTransform;
#pragma warning disable IDE0052 // kept as the tool's own widget; nothing reads it yet
    private Image? image;
#pragma warning restore IDE0052
    private bool isStayingInCollider;
    private Vector3 startPosition;
    private Vector3 startRotation;
    private Vector3 startScale;

    private const string Xray = GameConstants.CURRENTSCENE_XRAYVIEW;
    private const string Chemical = GameConstants.CURRENTSCENE_CHEMICALVIEW;
    private const string Eye = GameConstants.CURRENTSCENE_EYEVIEW;

    /// <summary>True while the tool rests on a matching target (for tests and tools).</summary>
    public bool IsStayingInCollider => isStayingInCollider;

    private string? CurrentScene => Singleton.Live(GameManager.instance, Scene)?.currentScene;
    private string OwnTag => Node.Tag;

    protected override void OnStart()
    {
        toolTransform = Node;
        startPosition = Node.LocalPosition;
        startRotation = Node.WorldEulerAngles;
        startScale = Node.LocalScale;
        image = GetComponent<Image>();
    }

    public void OnDragBegin()
    {
        Scene.Tweens.Pause(Node);
        switch (CurrentScene)
        {
            case Xray:
                if (OwnTag == "Scanner") onTouchBegan.Invoke();
                break;
            case Chemical:
                LightClick();
                if (OwnTag is "Capsule" or "Syrup")
                {
                    SetShadow(false);
                    onTouchBegan.Invoke();
                }
                else if (OwnTag == "Chemical") SetShadow(false);
                break;
        }
    }

    public void OnDrag()
    {
        var tool = toolTransform ?? Node;
        tool.WorldPosition = Scene.MainCamera.ScreenToWorld(Scene.Input.PointerPosition);
        var p = tool.WorldPosition;
        tool.WorldPosition = OwnTag == "Scanner" ? new Vector3(0, p.Y, 0) : new Vector3(p.X, p.Y, 0);
        if (isStayingInCollider && CurrentScene == Xray && OwnTag is "Wipes" or "Comb") onStayingCollider.Invoke();
    }

    public void OnDragEnd()
    {
        var tool = toolTransform ?? Node;
        if (OwnTag != "Scanner")
        {
            tool.LocalPosition = startPosition;
            tool.WorldEulerAngles = startRotation;
            tool.LocalScale = startScale;
        }
        switch (CurrentScene)
        {
            case Xray:
                if (OwnTag == "Scanner") onTouchEnd.Invoke();
                else if (OwnTag is "Bone1" or "Bone2" && isStayingInCollider) onTouchEnd.Invoke();
                break;
            case Chemical:
                if (OwnTag is "Capsule" or "Syrup")
                {
                    SetShadow(true);
                    onTouchEnd.Invoke();
                }
                else if (OwnTag == "Chemical") SetShadow(true);
                break;
            case Eye:
                if (OwnTag == "Magnifier" && isStayingInCollider) onTouchEnd.Invoke();
                break;
        }
        isStayingInCollider = false;
    }

    public void OnCollisionBegin(SceneNode other)
    {
        if (CurrentScene != Chemical) return;
        bool dose = OwnTag is "Capsule" or "Syrup" && other.Tag == "Mouth";
        bool pour = OwnTag == "Chemical" && other.Tag == "Jar";
        if (!dose && !pour) return;
        var collider = GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        Enabled = false; // ends the drag in progress without its end steps
        onEnterCollider.Invoke();
    }

    public void OnCollisionStay(SceneNode other)
    {
        switch (CurrentScene)
        {
            case Xray when other.Tag == OwnTag:
            case Eye when OwnTag == "Magnifier" && other.Tag is "LeftEye" or "RightEye":
                isStayingInCollider = true;
                break;
        }
    }

    public void OnCollisionEnd(SceneNode other)
    {
        if (OwnTag == "ToothBrush" && other.Tag == "Lips") onExitCollider.Invoke();
        else if (OwnTag == "LaserGun" && other.Tag == "Pimple" && Node.ChildCount > 0) Node.GetChild(0).SetActive(false);
        isStayingInCollider = false;
    }

    private void LightClick() => Singleton.Live(SoundManager.instance, Scene)?.PlayLightButtonClickSound(0);

    // The parent's image is the tool's shadow on the table.
    private void SetShadow(bool shown)
    {
        var shadow = Node.Parent?.GetComponent<Image>();
        if (shadow != null) shadow.Enabled = shown;
    }
}

using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.Physics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Kit;

/// <summary>
/// The one draggable tool of the game (beakers, doses, scanner, bones, magnifiers). It follows the finger, springs
/// home when let go, and turns drags and touches into author-wired events. Which notification raises which event
/// depends only on the running mini-game's name and on the tags of the tool and of what it touches, through the
/// rows of <see cref="DragRoutes"/>.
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

    /// <summary>True while the tool rests on a matching target (for tests and tools).</summary>
    public bool IsStayingInCollider => isStayingInCollider;

    private string? CurrentScene => Singleton.Of<GameManager>(Scene)?.currentScene;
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
        Route(DragMoment.Begin, null);
    }

    public void OnDrag()
    {
        var tool = toolTransform ?? Node;
        tool.WorldPosition = Scene.MainCamera.ScreenToWorld(Scene.Input.PointerPosition);
        var p = tool.WorldPosition;
        tool.WorldPosition = OwnTag == "Scanner" ? new Vector3(0, p.Y, 0) : new Vector3(p.X, p.Y, 0);
        Route(DragMoment.Move, null);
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
        Route(DragMoment.End, null);
        isStayingInCollider = false;
    }

    public void OnCollisionBegin(SceneNode other) => Route(DragMoment.TouchBegin, other.Tag);

    public void OnCollisionStay(SceneNode other) => Route(DragMoment.TouchStay, other.Tag);

    public void OnCollisionEnd(SceneNode other)
    {
        Route(DragMoment.TouchEnd, other.Tag);
        isStayingInCollider = false;
    }

    /// <summary>Does what the first matching row of the routing says, in the order the rows' effects are listed.</summary>
    private void Route(DragMoment moment, string? otherTag)
    {
        var row = DragRoutes.Find(OwnRoutes(), CurrentScene, moment, OwnTag, otherTag, isStayingInCollider);
        if (row == null) return;
        if (row.lightClick) Singleton.Of<SoundManager>(Scene)?.PlayLightButtonClickSound(0);
        if (row.shadow != ShadowChange.Keep) SetShadow(row.shadow == ShadowChange.Show);
        if (row.stop)
        {
            var collider = GetComponent<BoxCollider>();
            if (collider != null) collider.Enabled = false;
            Enabled = false; // ends the drag in progress without its end steps
        }
        if (row.rest) isStayingInCollider = true;
        if (row.hideFirstChild && Node.ChildCount > 0) Node.GetChild(0).SetActive(false);
        EventOf(row.raise)?.Invoke();
    }

    private ClickEvent? EventOf(DragEvent e) => e switch
    {
        DragEvent.onTouchBegan => onTouchBegan,
        DragEvent.onTouchEnd => onTouchEnd,
        DragEvent.onEnterCollider => onEnterCollider,
        DragEvent.onExitCollider => onExitCollider,
        DragEvent.onStayingCollider => onStayingCollider,
        _ => null,
    };

    // A room's own rows sit on its screen's root.
    private DragRoutes? OwnRoutes()
    {
        var root = Node;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<DragRoutes>();
    }

    // The parent's image is the tool's shadow on the table.
    private void SetShadow(bool shown)
    {
        var shadow = Node.Parent?.GetComponent<Image>();
        if (shadow != null) shadow.Enabled = shown;
    }
}

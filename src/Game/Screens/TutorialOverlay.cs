using WardPals.Game.Kit;
using WardPals.Platform.Input;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// The "how to play" card every treatment opens with: a hand that shows the move (a tap where its two anchors
/// meet, a drag where they differ), over a veil that keeps the room below from being touched. Its go button, or a
/// tap anywhere on the card, folds it away.
/// </summary>
public sealed class TutorialOverlay : Component
{
    public SceneNode? hand;
    public SceneNode? from;
    public SceneNode? to;
    public float pressedScale = 0.85f;

    private const string NoCallback = " ";

    private bool IsTap => from == null || to == null || (from.LocalPosition - to.LocalPosition).LengthSquared() < 1f;

    protected override void OnStart() => HandRestart(0);

    // Shown again (its screen brought it back), it takes a tap again.
    protected override void OnEnable()
    {
        foreach (var n in Node.SelfAndDescendants())
            if (n.GetComponent<Button>() is { } b) b.interactable = true;
    }

    /// <summary>The hand goes back to its start and presses down.</summary>
    public void HandRestart(int step)
    {
        if (hand == null || from == null) return;
        hand.LocalPosition = from.LocalPosition;
        hand.LocalScale = System.Numerics.Vector3.One;
        TweenActions.ScaleAction(this, hand, pressedScale, 0.15f, EaseType.easeOutQuad, LoopType.none, 0.35f, nameof(HandPressed), 0);
    }

    /// <summary>Pressed: a tap lets go at once, a drag carries the press to the other anchor.</summary>
    public void HandPressed(int step)
    {
        if (IsTap) HandArrived(0);
        else TweenActions.MoveAction(this, hand, to, 1.0f, EaseType.easeInOutSine, LoopType.none, 0.05f, nameof(HandArrived), 0);
    }

    public void HandArrived(int step) =>
        TweenActions.ScaleAction(this, hand, 1f, 0.15f, EaseType.easeOutBack, LoopType.none, 0, nameof(HandRestart), 0);

    /// <summary>
    /// Wired to the go button and the card, after the screen's own answer. The card answers once: a second tap
    /// while it folds away must not start the treatment again.
    /// </summary>
    public void Close()
    {
        foreach (var n in Node.SelfAndDescendants())
            if (n.GetComponent<Button>() is { } b) b.interactable = false;
        if (hand != null) Scene.Tweens.Stop(hand);
        TweenActions.ScaleAction(this, Node, 0f, 0.2f, EaseType.easeInBack, LoopType.none, 0, nameof(Hide), 0);
    }

    public void Hide() => Node.SetActive(false);
}

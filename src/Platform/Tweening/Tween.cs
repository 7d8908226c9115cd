using System.Numerics;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Tweening;

/// <summary>
/// One running tween. Instances are pooled by the engine and reused, so nothing here is handed out to callers.
/// </summary>
internal sealed class Tween
{
    public SceneNode Node = null!;
    public TweenKind Kind;

    /// <summary>What the request asked for: a target (move, scale, rotate to) or an amount (rotate by, shake, punch).</summary>
    public Vector3 Target;
    /// <summary>Axes the request gave, bit 0 = x, 1 = y, 2 = z.</summary>
    public int GivenAxes;
    /// <summary>Axes this tween still writes; a newer request on the same property takes them over.</summary>
    public int OwnedAxes;

    /// <summary>Values taken when the tween starts running (after its delay).</summary>
    public Vector3 From, To;

    public float Duration, Delay, Elapsed;
    public EaseType Ease;
    public LoopType Loop;
    public bool Started, Paused, Dead, Backward;

    public string? OnComplete;
    public SceneNode? CompleteTarget;
    public int CompleteParameter;

    /// <summary>The clock's frame number when the request was made.</summary>
    public long RequestFrame;

    /// <summary>The property the tween writes: position, scale or angles.</summary>
    public TweenProperty Property => Kind switch
    {
        TweenKind.ScaleTo => TweenProperty.Scale,
        TweenKind.RotateTo or TweenKind.RotateBy => TweenProperty.Angles,
        _ => TweenProperty.Position,
    };

    public void Reset()
    {
        Node = null!;
        Target = From = To = default;
        GivenAxes = OwnedAxes = 0;
        Duration = Delay = Elapsed = 0f;
        Ease = EaseType.linear;
        Loop = LoopType.none;
        Started = Paused = Dead = Backward = false;
        OnComplete = null;
        CompleteTarget = null;
        CompleteParameter = 0;
        RequestFrame = 0;
    }
}

internal enum TweenProperty { Position, Scale, Angles }

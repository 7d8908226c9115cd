namespace WardPals.Platform.Tweening;

/// <summary>The requests the tween engine understands, each animating one property of one node.</summary>
public enum TweenKind
{
    /// <summary>World position to "x", "y", "z" (or "position"); axes not given keep their value.</summary>
    MoveTo,
    /// <summary>Local scale to "scale" (or "x", "y", "z"). With no target at all it only waits, then completes.</summary>
    ScaleTo,
    /// <summary>World angles to "x", "y", "z" in degrees (or "rotation").</summary>
    RotateTo,
    /// <summary>Turns by "amount" full turns per axis, relative to the angles at the start.</summary>
    RotateBy,
    /// <summary>Shakes around where the node stands by up to "amount" per axis, dying away; ends where it started.</summary>
    ShakePosition,
    /// <summary>A knock by "amount" that swings back to where the node stood.</summary>
    PunchPosition,
}

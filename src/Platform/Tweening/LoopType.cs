namespace WardPals.Platform.Tweening;

/// <summary>What a tween does when it has run: stop, start over, or run back and forth without end.</summary>
public enum LoopType
{
    none,
    loop,
    pingPong,
}

namespace WardPals.Game.Kit;

/// <summary>The tween action family on a node of its own, for nodes whose screen does not offer it.</summary>
public sealed class Tweens : TweenActionComponent
{
}

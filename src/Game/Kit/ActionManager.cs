using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Kit;

/// <summary>
/// Gives a decorative node its idle animation, chosen by the template: one request on the own node before the
/// first frame. Most loop without end; the two blinks keep themselves going by completion callbacks, and the
/// item squash runs once. The blinks use the local scale as their only state: scale x exactly 0 means hidden.
/// </summary>
public sealed class ActionManager : Component
{
    public TweenActionType actionType;

    private TweenEngine Engine => Scene.Tweens;

    protected override void OnStart()
    {
        var node = Node;
        var s = node.LocalScale;
        switch (actionType)
        {
            case TweenActionType.SCALE:
                // z goes to 0, not to the node's own z: the pulse is flat, as authored.
                Engine.ScaleTo(node, Engine.ReusableArgs().Add("scale", new Vector3(s.X + 0.1f, s.Y + 0.1f, 0f)).Add("time", 0.5f)
                    .Add("easetype", EaseType.easeInCubic).Add("looptype", LoopType.pingPong));
                break;
            case TweenActionType.ROTATE:
                Engine.RotateBy(node, Engine.ReusableArgs().Add("amount", new Vector3(0f, 0f, -0.25f)).Add("time", 0.6f)
                    .Add("easetype", EaseType.easeInOutQuad).Add("looptype", LoopType.pingPong));
                break;
            case TweenActionType.BLINKEYE:
                BlinkEyeAfter(0.1f);
                break;
            case TweenActionType.ROTATE360:
                Engine.RotateBy(node, Engine.ReusableArgs().Add("amount", new Vector3(0f, 0f, -1f)).Add("time", 3f)
                    .Add("easetype", EaseType.linear).Add("looptype", LoopType.loop));
                break;
            case TweenActionType.ROTATE360FLIPY:
                Engine.RotateBy(node, Engine.ReusableArgs().Add("amount", new Vector3(0f, -1f, 0f)).Add("time", 0.8f)
                    .Add("easetype", EaseType.linear).Add("looptype", LoopType.loop));
                break;
            case TweenActionType.SHAKE:
                Engine.ShakePosition(node, Engine.ReusableArgs().Add("amount", new Vector3(2f, 2f, 2f)).Add("time", 1f)
                    .Add("easetype", EaseType.easeInCubic).Add("looptype", LoopType.pingPong));
                break;
            case TweenActionType.PUNCH:
                Engine.PunchPosition(node, Engine.ReusableArgs().Add("amount", new Vector3(0.25f, 0.25f, 0f)).Add("time", 1f)
                    .Add("easetype", EaseType.easeInOutQuad).Add("looptype", LoopType.loop));
                break;
            case TweenActionType.BLINK:
                BlinkAfter(0.2f);
                break;
            case TweenActionType.POINTERMOVE:
                Engine.MoveTo(node, Engine.ReusableArgs().Add("y", node.WorldPosition.Y - 0.05f).Add("time", 0.5f)
                    .Add("looptype", LoopType.pingPong).Add("easetype", EaseType.easeInOutSine));
                break;
            case TweenActionType.ITEMSCALE:
                Engine.ScaleTo(node, Engine.ReusableArgs().Add("scale", new Vector3(s.X - 0.3f, s.Y - 0.3f, 1f)).Add("time", 0.2f)
                    .Add("easetype", EaseType.easeInOutBounce).Add("oncompletetarget", node).Add("oncomplete", nameof(ItemScale)));
                break;
            case TweenActionType.HANDMOVE:
                Engine.MoveTo(node, Engine.ReusableArgs().Add("x", node.WorldPosition.X + 0.1f).Add("time", 0.5f)
                    .Add("looptype", LoopType.pingPong).Add("easetype", EaseType.easeInOutSine));
                break;
            default:
                // Any other number is authored stillness.
                break;
        }
    }

    /// <summary>Hidden for 2 or 3 seconds (drawn anew each time), shown for 0.1 s.</summary>
    public void BlinkEye()
    {
        if (Node.LocalScale.X == 0f)
        {
            Node.LocalScale = Vector3.One;
            BlinkEyeAfter(0.1f);
        }
        else
        {
            Node.LocalScale = Vector3.Zero;
            BlinkEyeAfter(Scene.Random.Range(2, 4));
        }
    }

    /// <summary>On for 0.2 s, off for 0.2 s, without end.</summary>
    public void Blink()
    {
        Node.LocalScale = Node.LocalScale.X == 0f ? Vector3.One : Vector3.Zero;
        BlinkAfter(0.2f);
    }

    /// <summary>The bounce back after the squash; it ends at full size whatever the template gave.</summary>
    public void ItemScale() =>
        Engine.ScaleTo(Node, Engine.ReusableArgs().Add("scale", Vector3.One).Add("time", 0.2f).Add("easetype", EaseType.easeInOutBounce));

    // A scale-to with no target is a wait on the node's own tweens, so it pauses, stops and dies with them.
    private void BlinkEyeAfter(float time) =>
        Engine.ScaleTo(Node, Engine.ReusableArgs().Add("time", time).Add("oncompletetarget", Node).Add("oncomplete", nameof(BlinkEye)));

    private void BlinkAfter(float time) =>
        Engine.ScaleTo(Node, Engine.ReusableArgs().Add("time", time).Add("oncompletetarget", Node).Add("oncomplete", nameof(Blink)));

    public static void PauseAllInScene(SceneNode? root) => root?.Scene?.Tweens.Pause(root, withDescendants: true);

    public static void ResumeAllInScene(SceneNode? root) => root?.Scene?.Tweens.Resume(root, withDescendants: true);

    public static void StopAllInScene(SceneNode? root) => root?.Scene?.Tweens.Stop(root, withDescendants: true);
}

using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Kit;

/// <summary>
/// The six tween requests every screen makes, in one place. Each fills the engine's reusable <see cref="TweenArgs"/> and names
/// the issuing component's own node as the completion target, so the component that starts an animation is the
/// one that hears of its end. Components offer them through <see cref="TweenActionComponent"/>.
/// </summary>
public static class TweenActions
{
    public static void MoveAction(Component issuer, SceneNode? obj, SceneNode? location, float time, EaseType actionType, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, obj, location, nameof(MoveAction))) return;
        var at = location!.WorldPosition; // taken once: a moving anchor does not redirect the tween
        var args = obj!.Scene!.Tweens.ReusableArgs().Add("x", at.X).Add("y", at.Y);
        Issue(issuer, TweenKind.MoveTo, obj!, args, time, actionType, loopType, delayTime, onCompleteFunction, parameter);
    }

    public static void MoveActionVertical(Component issuer, SceneNode? obj, SceneNode? location, float time, EaseType actionType, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, obj, location, nameof(MoveActionVertical))) return;
        var args = obj!.Scene!.Tweens.ReusableArgs().Add("y", location!.WorldPosition.Y);
        Issue(issuer, TweenKind.MoveTo, obj!, args, time, actionType, loopType, delayTime, onCompleteFunction, parameter);
    }

    public static void MoveActionHorizontal(Component issuer, SceneNode? obj, SceneNode? location, float time, EaseType actionType, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, obj, location, nameof(MoveActionHorizontal))) return;
        var args = obj!.Scene!.Tweens.ReusableArgs().Add("x", location!.WorldPosition.X);
        Issue(issuer, TweenKind.MoveTo, obj!, args, time, actionType, loopType, delayTime, onCompleteFunction, parameter);
    }

    public static void RotateAction(Component issuer, SceneNode? obj, float amount, float time, EaseType actionType, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, obj, obj, nameof(RotateAction))) return;
        var args = obj!.Scene!.Tweens.ReusableArgs().Add("z", amount);
        Issue(issuer, TweenKind.RotateTo, obj!, args, time, actionType, loopType, delayTime, onCompleteFunction, parameter);
    }

    public static void ScaleAction(Component issuer, SceneNode? obj, float amount, float time, EaseType actionType, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, obj, obj, nameof(ScaleAction))) return;
        var args = obj!.Scene!.Tweens.ReusableArgs().Add("scale", new Vector3(amount));
        Issue(issuer, TweenKind.ScaleTo, obj!, args, time, actionType, loopType, delayTime, onCompleteFunction, parameter);
    }

    /// <summary>A shake has no ease of its own to choose: it always goes with easeInCubic.</summary>
    public static void ShakeAction(Component issuer, SceneNode? shakeObject, float shakeAmount, float time, LoopType loopType, float delayTime, string? onCompleteFunction, int parameter)
    {
        if (!Usable(issuer, shakeObject, shakeObject, nameof(ShakeAction))) return;
        var args = shakeObject!.Scene!.Tweens.ReusableArgs().Add("amount", new Vector3(shakeAmount));
        Issue(issuer, TweenKind.ShakePosition, shakeObject!, args, time, EaseType.easeInCubic, loopType, delayTime, onCompleteFunction, parameter);
    }

    private static void Issue(Component issuer, TweenKind kind, SceneNode obj, TweenArgs args, float time, EaseType ease, LoopType loop, float delay, string? onComplete, int parameter)
    {
        args.Add("time", time)
            .Add("easetype", ease)
            .Add("looptype", loop)
            .Add("delay", delay)
            .Add("oncomplete", onComplete)
            .Add("oncompletetarget", issuer.Node)
            .Add("oncompleteparams", parameter);
        obj.Scene!.Tweens.Request(kind, obj, args);
    }

    // A missing node is a wiring fault in a template: log it for the author, do nothing on screen.
    private static bool Usable(Component issuer, SceneNode? obj, SceneNode? location, string operation)
    {
        string? missing = obj == null ? "node to animate" : location == null ? "anchor node" : obj.Scene == null ? "node in the scene" : null;
        if (missing == null) return true;
        var log = (issuer.Node?.Scene ?? obj?.Scene)?.Log;
        log?.Warning($"{issuer.GetType().Name}.{operation} on '{issuer.Node?.Path}': no {missing}; nothing moves");
        return false;
    }
}

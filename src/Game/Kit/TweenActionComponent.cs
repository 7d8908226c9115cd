/*
 * Gives a component that derives from it the six tween calls as methods of its own. Each call
 * passes the component as issuer to TweenActions, which checks the nodes, fills the arguments and
 * makes the request on the animated node's scene, with the issuer's node as completion target. No
 * state is kept here. When a node is missing, TweenActions logs a warning and requests nothing, so
 * the named completion function is not called for that request either.
 */
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Kit;

/// <summary>
/// Base of the components that offer the tween action family (the screens, and <see cref="Tweens"/>). Completion
/// callbacks come back to this component's own node by name.
/// </summary>
public abstract class TweenActionComponent : Component
{
    public void MoveAction(SceneNode obj, SceneNode location, float time, EaseType actionType, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.MoveAction(this, obj, location, time, actionType, loopType, delayTime, onCompleteFunction, parameter);

    public void MoveActionVertical(SceneNode obj, SceneNode location, float time, EaseType actionType, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.MoveActionVertical(this, obj, location, time, actionType, loopType, delayTime, onCompleteFunction, parameter);

    public void MoveActionHorizontal(SceneNode obj, SceneNode location, float time, EaseType actionType, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.MoveActionHorizontal(this, obj, location, time, actionType, loopType, delayTime, onCompleteFunction, parameter);

    /// <summary>
    /// The amount goes in as the z value of a RotateTo request, so it is the angle to end at:
    /// ChemicalView tilts the syrup with -72 and rights it with 0.
    /// </summary>
    public void RotateAction(SceneNode obj, float amount, float time, EaseType actionType, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.RotateAction(this, obj, amount, time, actionType, loopType, delayTime, onCompleteFunction, parameter);

    public void ScaleAction(SceneNode obj, float amount, float time, EaseType actionType, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.ScaleAction(this, obj, amount, time, actionType, loopType, delayTime, onCompleteFunction, parameter);

    public void ShakeAction(SceneNode shakeObject, float shakeAmount, float time, LoopType loopType, float delayTime, string onCompleteFunction, int parameter) =>
        TweenActions.ShakeAction(this, shakeObject, shakeAmount, time, loopType, delayTime, onCompleteFunction, parameter);
}

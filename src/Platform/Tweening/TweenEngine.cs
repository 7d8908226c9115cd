using WardPals.Platform.Scene;

namespace WardPals.Platform.Tweening;

/// <summary>The one tween engine of the scene. Advanced once per frame with the game's delta time.</summary>
public sealed partial class TweenEngine
{
    private readonly Scene.Scene _scene;

    internal TweenEngine(Scene.Scene scene) => _scene = scene;

    internal void Update(float deltaTime) { }

    /// <summary>A destroyed node's tweens end here, without their callbacks.</summary>
    internal void RemoveNode(SceneNode node) { }
}

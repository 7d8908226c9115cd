using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

using WardPals.Platform.Services;

namespace WardPals.Game.Services.Simulated;

/// <summary>A small friendly note that the share text is ready to paste; it leaves by itself.</summary>
public sealed class ShareToastView : Component
{
    public SceneNode? bubble;
    public float showSeconds = 2.5f;
    /// <summary>How far above its place the bubble starts, in design units.</summary>
    public float drop = 200f;

    private Action? _done;
    private float _elapsed;
    private System.Numerics.Vector3 _home;

    protected override void OnCreate()
    {
        if (bubble != null) _home = bubble.LocalPosition;
        Place();
    }

    public void Present(Action done) => _done = done;

    protected override void OnUpdate()
    {
        _elapsed += Scene.Clock.RealDeltaTime;
        Place();
        if (_elapsed < showSeconds || _done == null) return;
        var done = _done;
        _done = null;
        done();
    }

    private void Place()
    {
        if (bubble == null) return;
        float k = OverlayMotion.Arrive(_elapsed, 0.4f);
        bubble.LocalPosition = _home + new System.Numerics.Vector3(0, drop * (1 - k), 0);
    }
}

using WardPals.Platform.Tweening;

namespace WardPals.Game.Services;

/// <summary>How the services' overlays (ads, the grown-up check, the share note) come into view.</summary>
public static class OverlayMotion
{
    /// <summary>Arrival with a little overshoot, on real time: game time stands still under a full-screen overlay.</summary>
    public static float Arrive(float elapsed, float duration) =>
        Ease.Evaluate(EaseType.easeOutBack, Math.Clamp(elapsed / duration, 0f, 1f));
}

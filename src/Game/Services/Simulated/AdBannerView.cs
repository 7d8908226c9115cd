/*
 * Slides the strip up to its starting position over 0.4 s of real time, counted from creation;
 * Present only fills in the ad and does not restart the motion.
 */
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.UI;

namespace WardPals.Game.Services.Simulated;

/// <summary>The banner strip at the bottom centre: one house ad, rising into place.</summary>
public sealed class AdBannerView : Component
{
    public SceneNode? strip;
    public Image? picture;
    public TextLabel? caption;
    public SceneNode? marks;
    public Sprite[]? pictures;
    public string[]? captions;
    /// <summary>How far below its place the strip starts, in design units.</summary>
    public float rise = 160f;

    private float _elapsed;
    private System.Numerics.Vector3 _home;

    public string Network { get; private set; } = "";

    protected override void OnCreate()
    {
        // Must be read before Place first moves the strip, since each position is an offset from
        // it.
        if (strip != null) _home = strip.LocalPosition;
        Place();
    }

    public void Present(string network, int houseAd)
    {
        Network = network;
        HouseAds.Fill(picture, caption, pictures, captions, houseAd);
        HouseAds.ShowMark(marks, network);
    }

    protected override void OnUpdate()
    {
        // Tested before time is added, so the frame that passes 0.4 s still places the strip,
        // clamped exactly at home.
        if (_elapsed > 0.4f) return;
        _elapsed += Scene.Clock.RealDeltaTime;
        Place();
    }

    private void Place()
    {
        if (strip == null) return;
        float k = OverlayMotion.Arrive(_elapsed, 0.4f);
        // With rise 160, k = 0 is 160 below home and k = 0.5 is 80 below; the overshoot (k above
        // 1) lifts it briefly past home.
        strip.LocalPosition = _home - new System.Numerics.Vector3(0, rise * (1 - k), 0);
    }
}

using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Platform.Services;

/// <summary>The house ads an overlay can show (a picture and its one line), and which network's mark goes with them.</summary>
public static class HouseAds
{
    public static void Fill(Image? picture, TextLabel? caption, Sprite[]? pictures, string[]? captions, int index)
    {
        int count = Math.Min(pictures?.Length ?? 0, captions?.Length ?? 0);
        if (count == 0) return;
        int k = ((index % count) + count) % count;
        if (picture != null) picture.sprite = pictures![k];
        if (caption != null) caption.text = captions![k];
    }

    /// <summary>Shows the child of <paramref name="marks"/> named after the network, hides the others.</summary>
    public static void ShowMark(SceneNode? marks, string network)
    {
        if (marks == null) return;
        foreach (var m in marks.Children) m.SetActive(m.Name == network);
    }

    /// <summary>Arrival with a little overshoot, on real time: game time stands still under a full-screen ad.</summary>
    public static float Arrive(float elapsed, float duration) =>
        Ease.Evaluate(EaseType.easeOutBack, Math.Clamp(elapsed / duration, 0f, 1f));
}

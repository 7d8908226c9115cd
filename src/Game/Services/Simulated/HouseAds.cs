using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Services.Simulated;

/// <summary>The house ads an overlay can show (a picture and its one line), and which network's mark goes with them.</summary>
internal static class HouseAds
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
}

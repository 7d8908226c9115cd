using System.Numerics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Minigames;

/// <summary>The row of ten places at the top: it shows the germ count, so a child can see how many are left.</summary>
public sealed partial class VirusView
{
    /// <summary>How many places of the row show a germ; always the count, up to the ten places.</summary>
    public int GermRowFilled
    {
        get
        {
            int filled = 0;
            for (int k = 0; k < RowPlaces; k++)
                if (RowGerm(k) is { } germ && (germ.LocalScale.X > 0f || Scene.Tweens.CountOn(germ) > 0)) filled++;
            return filled;
        }
    }

    private void ShowGermRow()
    {
        if (germRow == null) return;
        germRow.SetActive(true);
        ScaleAction(germRow, 1f, 0.4f, EaseType.easeOutBack, LoopType.none, 0.5f, NoCallback, 0);
        FillGermRow();
    }

    /// <summary>Places up to the count get their germ (the newest pops in); the rest stay empty.</summary>
    private void FillGermRow()
    {
        int i = 0;
        for (int k = 0; k < RowPlaces; k++)
        {
            if (RowGerm(k) is not { } germ) continue;
            bool caught = i < germCounter;
            bool shown = germ.LocalScale.X > 0f || Scene.Tweens.CountOn(germ) > 0;
            if (caught && !shown) ScaleAction(germ, 1f, 0.3f, EaseType.easeOutBack, LoopType.none, 0, NoCallback, 0);
            else if (!caught && shown)
            {
                Scene.Tweens.Stop(germ);
                germ.LocalScale = Vector3.Zero;
            }
            i++;
        }
    }

    // Places are the row's children that have a germ picture; anything else in the row (its bar) is skipped. Walked
    // by index, as a tap on every germ asks: an iterator would be garbage each time.
    private int RowPlaces => germRow?.ChildCount ?? 0;

    private SceneNode? RowGerm(int place)
    {
        var node = germRow!.GetChild(place);
        return node.ChildCount > 0 ? node.GetChild(0) : null;
    }
}

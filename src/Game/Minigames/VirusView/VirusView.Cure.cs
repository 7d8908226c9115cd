/*
 * Adds a tapped real germ to germCounter, which the germ row also reads, and at the tenth
 * schedules the ending: zoom out and happy face at 1 s, pop-up at 3 s, and the way home 2 s after
 * that.
 */
using WardPals.Platform.Tweening;

namespace WardPals.Game.Minigames;

/// <summary>The tenth germ: the play area goes, the patient zooms back out and smiles, the good-job pop-up, home.</summary>
public sealed partial class VirusView
{
    public void CheckGerms()
    {
        germCounter++;
        FillGermRow();
        if (germCounter != GermsToCure) return; // exactly the tenth: later taps never finish twice

        // SetGermsPosition books its own next run, so cancelling the pending one ends the waves.
        CancelInvoke(nameof(SetGermsPosition));
        if (germScreen != null) ScaleAction(germScreen, 0f, 0f, EaseType.linear, LoopType.none, 1f, NoCallback, 0);
        var figure = PatientFigure();
        if (figure != null)
        {
            MoveAction(figure, zoomStartPoint!, 1f, EaseType.linear, LoopType.none, 1f, NoCallback, 0);
            ScaleAction(figure, 1f, 1f, EaseType.linear, LoopType.none, 1f, NoCallback, 0);
        }
        Ads?.ShowDelayedInterstitial(4f);
        Invoke(nameof(ShowHappyFace), 1f);
        Invoke(nameof(ShowGoodJobPopUp), 3f);
    }

    public void ShowHappyFace()
    {
        Sounds?.PlaySparkleSound(0);
        var (eyes, closed, mouth) = ChosenCharacter switch
        {
            1 => (2, 3, 9),
            0 => (0, 1, 8),
            _ => (-1, -1, -1),
        };
        // A character other than 0 or 1 keeps its face; CatalogueSprite checks only the upper
        // bound, so -1 must stop here.
        if (eyes < 0) return;
        var face = Face();
        if (face == null) return;
        face.ShowEyes(CatalogueSprite(eyes), CatalogueSprite(closed));
        face.ShowMouth(CatalogueSprite(mouth));
    }

    public void ShowGoodJobPopUp() => ShowEndingThenHome(goodJobPopUp, nameof(goodJobPopUp));
}

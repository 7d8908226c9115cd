using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Minigames;

/// <summary>
/// The germ hunt: the patient zooms in and opens wide, waves of germs (and a few friendly things that are not
/// germs) glide up across the play area, and ten germs tapped away make the patient well. A tap on a friendly
/// thing stops the waves until the child tries again; the count so far is kept.
/// </summary>
public sealed partial class VirusView : MiniGameView
{
    public SceneNode[] germPoints = Array.Empty<SceneNode>();
    public SceneNode[] germs = Array.Empty<SceneNode>();
    public SceneNode? zoomStartPoint;
    public SceneNode? zoomEndPoint;
    public SceneNode? germEndPoint;
    public SceneNode? goodJobPopUp;
    public SceneNode? tryAgainPopUp;
    public SceneNode? germScreen;
    /// <summary>The ten places that fill as germs are caught; each place's first child is its germ picture.</summary>
    public SceneNode? germRow;

    private int germCounter;
    private bool toldTooFewPoints;

    public const string GermTag = "Germ";
    public const int GermsToCure = 10;
    public const float WaveInterval = 2.25f;
    private const float GermScale = 0.85f;

    /// <summary>Real germs tapped so far; read by tests and tools.</summary>
    public int GermCounter => germCounter;



    // ----- zoom in and open wide -----

    public override void OnCrossOfTutorialPressed()
    {
        ClickSound();
        var figure = PatientFigure();
        if (figure == null) return;
        MoveAction(figure, zoomEndPoint!, 1f, EaseType.linear, LoopType.none, 1.5f, NoCallback, 0);
        ScaleAction(figure, 3f, 1f, EaseType.linear, LoopType.none, 1.5f, nameof(EnableGermScreen), 0);
    }

    public void EnableGermScreen()
    {
        switch (ChosenCharacter)
        {
            case 0: Face()?.ShowMouth(CatalogueSprite(10)); break;
            case 1: Face()?.ShowMouth(CatalogueSprite(11)); break;
        }
        if (germScreen == null) { MissingNode(nameof(germScreen)); return; }
        germScreen.SetActive(true);
        ScaleAction(germScreen, 1f, 0.2f, EaseType.linear, LoopType.none, 0.5f, nameof(SetGermsPosition), 0);
        ShowGermRow();
    }

    // ----- waves -----

    /// <summary>One wave: every germ jumps to its own shuffled start point and glides to the end height.</summary>
    public void SetGermsPosition()
    {
        Sounds?.PlayRandomGermsSound(0);
        ShuffleGermPoints();
        int usable = Math.Min(germs.Length, germPoints.Length);
        if (usable < germs.Length && !toldTooFewPoints)
        {
            toldTooFewPoints = true;
            Scene.Log.Warning($"VirusView: {germs.Length} germs but only {germPoints.Length} germ points; {germs.Length - usable} stay out of every wave");
        }
        for (int i = 0; i < usable; i++)
        {
            var germ = germs[i];
            if (germ == null || germPoints[i] == null) continue;
            // A germ tapped in the last moment of a wave is still shrinking: that must not hide it for the next one.
            Scene.Tweens.Stop(germ);
            germ.WorldPosition = germPoints[i].WorldPosition;
            germ.LocalScale = new Vector3(GermScale);
            MoveActionVertical(germ, germEndPoint!, 2f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        }
        Invoke(nameof(SetGermsPosition), WaveInterval);
    }

    /// <summary>Fisher–Yates in place, so each wave starts from the order the last one left.</summary>
    private void ShuffleGermPoints()
    {
        for (int n = germPoints.Length; n >= 2; n--)
        {
            int k = Scene.Random.Range(0, n);
            (germPoints[k], germPoints[n - 1]) = (germPoints[n - 1], germPoints[k]);
        }
    }

    // ----- taps -----

    public void OnGermClicked(SceneNode germ)
    {
        if (germ == null) { MissingNode("germ"); return; }
        Particles?.ShowParticle(germ, Particles.sparkleParticle, 5f);
        Sounds?.PlayGermKilledSound(0);
        ScaleAction(germ, 0f, 0.1f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        if (germ.Tag == GermTag)
        {
            CheckGerms();
        }
        else
        {
            Ads?.ShowDelayedInterstitial(0.25f);
            ShowTryAgainPopUp();
        }
    }

    public void ShowTryAgainPopUp()
    {
        Sounds?.PlayFailedSound(0);
        CancelInvoke(nameof(SetGermsPosition));
        if (tryAgainPopUp == null) { MissingNode(nameof(tryAgainPopUp)); return; }
        tryAgainPopUp.SetActive(true);
        ScaleAction(tryAgainPopUp, 1f, 0.3f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
    }

    public override void OnTryAgainClicked()
    {
        ClickSound();
        if (tryAgainPopUp != null)
        {
            tryAgainPopUp.SetActive(false);
            tryAgainPopUp.LocalScale = Vector3.Zero;
        }
        SetGermsPosition();
    }

    // ----- the patient -----

    /// <summary>Element 0 of the chosen patient's set: the figure that zooms and whose face changes.</summary>
    private SceneNode? PatientFigure()
    {
        var set = ChosenCharacter != 0 ? girlData : boyData;
        if (set.Length > 0 && set[0] != null) return set[0];
        Scene.Log.Warning($"VirusView: no patient figure for character {ChosenCharacter}; the room stays as it is");
        return null;
    }

    private PatientFace? Face()
    {
        var figure = PatientFigure();
        if (figure == null) return null;
        var face = PatientFace.Of(figure);
        if (face == null) Scene.Log.Warning($"VirusView: patient '{figure.Name}' has no face, eyes, closed eyes and mouth in that order; its face stays as it is");
        return face;
    }

    /// <summary>A face picture named by the catalogue's eyes-and-lips list.</summary>
    private WardPals.Platform.Resources.Sprite? CatalogueSprite(int index)
    {
        var list = Game?.eyesLipsList;
        if (list == null || index >= list.Count) return null;
        return Scene.Resources.GetSprite(list[index].getInGameImageName());
    }

    private void MissingNode(string what) => Scene.Log.Warning($"VirusView: no {what} in the template; nothing happens");
}

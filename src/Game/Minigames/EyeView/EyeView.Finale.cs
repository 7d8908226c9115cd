using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

// The pop-ups, the glasses and the way out.
public sealed partial class EyeView
{
    public void ShowGoodJobPopUp()
    {
        Sounds?.PlayTadaSound(0);
        goodJobPopUp?.SetActive(true);
        ScaleAction(goodJobPopUp!, 1f, 0.25f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        Invoke(nameof(HideGoodJobPopUp), 1.5f);
    }

    public void HideGoodJobPopUp() => goodJobPopUp?.SetActive(false);

    /// <summary>Puts glasses <paramref name="id"/> on the patient; every choice replaces the one before.</summary>
    public void ChooseGlasses(int id)
    {
        var list = Game?.glassesList;
        if (list == null || id < 0 || id >= list.Count)
        {
            Scene.Log.Error($"EyeView.ChooseGlasses: no glasses {id} in the catalogue; nothing changes");
            return;
        }
        var worn = ChosenCharacter switch { 1 => girlGlasses, 0 => boyGlasses, _ => null };
        if (worn != null)
        {
            Particles?.ShowParticle(worn.Node, Particles.sparkleParticle, 5f);
            Sounds?.PlaySparkleSound(0);
            worn.sprite = Scene.Resources.GetSprite(list[id].getInGameImageName());
            worn.Node.SetActive(true);
            ShowHappyFace(worn.Node.Parent, ChosenCharacter);
        }
        nextButton?.SetActive(true);
    }

    // With glasses on the patient sees again and beams: the catalogue's happy eyes and mouth (the eyes-and-lips
    // list the germ hunt uses: eyes 0 and 1 for the boy, 2 and 3 for the girl, mouths 8 and 9), in the figure's
    // own frame, on its "Eyes", "EyesClosed" and "Mouth".
    private void ShowHappyFace(SceneNode? patient, int character)
    {
        var list = Game?.eyesLipsList;
        if (patient == null || list == null || list.Count < 10) return;
        int who = character == 1 ? 1 : 0;
        ShowPicture(patient.Find("Eyes"), list[2 * who]);
        ShowPicture(patient.Find("EyesClosed"), list[2 * who + 1]);
        ShowPicture(patient.Find("Mouth"), list[8 + who]);
    }

    private void ShowPicture(SceneNode? node, BaseItem item)
    {
        if (node?.GetComponent<Image>() is { } image) image.sprite = Scene.Resources.GetSprite(item.getInGameImageName());
    }

    public void OnNextButtonClicked()
    {
        ClickSound();
        nextButton?.SetActive(false);
        Ads?.ShowDelayedInterstitial(1);
        ShowPerfectPopUp();
    }

    public void ShowPerfectPopUp() => ShowEndingThenHome(perfectPopUp, nameof(perfectPopUp));
}

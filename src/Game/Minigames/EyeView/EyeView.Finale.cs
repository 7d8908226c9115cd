using WardPals.Platform.Tweening;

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
        }
        nextButton?.SetActive(true);
    }

    public void OnNextButtonClicked()
    {
        ClickSound();
        nextButton?.SetActive(false);
        Ads?.ShowDelayedInterstitial(1);
        ShowPerfectPopUp();
    }

    public void ShowPerfectPopUp()
    {
        Sounds?.PlayTadaSound(0);
        perfectPopUp?.SetActive(true);
        ScaleAction(perfectPopUp!, 1f, 0.3f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        GiveSticker(perfectPopUp);
        Invoke(nameof(OnHomeClickedWithoutSound), 2f);
    }
}

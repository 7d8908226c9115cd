/*
 * Runs the feeding stage that MedicineMade opens through ShowEatingMedicineScreen. The capsule
 * goes from OnCapsuleTaken to EatCapsule, the syrup from OnSyrupTaken through DrinkSyrup to
 * DrinkSyrupContinued, each step started by name when the tween before it completes. Both paths
 * end in AfterDose, which reads the medicineCounter that the two taking methods raise. At two it
 * leads on to MakeCharacterHappy and then ShowPerfectPopUp. Mouth and eye pictures depend on
 * ChosenCharacter.
 */
using WardPals.Game.Kit;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

/// <summary>
/// The lab's second half: the capsule and the syrup of the medicine just made, given in either order. The mouth
/// opens while a dose is carried; the second dose swallowed starts the happy ending and the way back.
/// </summary>
public sealed partial class ChemicalView
{
    public void ShowEatingMedicineScreen()
    {
        goodJobPopUp?.SetActive(false);
        // finalChemicalId also picks the capsule, so capsulesList must keep the order of
        // chemicalToMakeList. If the list, the index or the image fails the test, the capsule
        // keeps its picture and the screen still opens.
        var capsules = Game?.capsulesList;
        var picture = capsule?.GetComponent<Image>();
        if (capsules != null && finalChemicalId >= 0 && finalChemicalId < capsules.Count && picture != null)
            picture.sprite = Scene.Resources.GetSprite(capsules[finalChemicalId].getInGameImageName());
        medicineEatingScreen?.SetActive(true);
    }

    public void OnBeginDragOfMedicine() => SetMouth(1);

    public void OnEndDragOfMedicine() => SetMouth(0);

    public void OnCapsuleTaken()
    {
        medicineCounter++;
        // Only the move names a callback; the scaling runs over the same 0.5 seconds, so
        // EatCapsule is called once for the pair.
        MoveAction(capsule!, capsuleEndPoint!, 0.5f, EaseType.linear, LoopType.none, 0, nameof(EatCapsule), 0);
        ScaleAction(capsule!, 0.3f, 0.5f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
    }

    public void EatCapsule()
    {
        capsule?.SetActive(false);
        Sounds?.PlayGulpSound(0);
        AfterDose();
    }

    public void OnSyrupTaken()
    {
        medicineCounter++;
        MoveAction(syrup!, syrupEndPoint!, 0.5f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        // The tilt waits out the 0.5 second move, so DrinkSyrup comes 0.75 seconds after the dose
        // is taken.
        RotateAction(syrup!, -72f, 0.25f, EaseType.linear, LoopType.none, 0.5f, nameof(DrinkSyrup), 0);
    }

    public void DrinkSyrup()
    {
        Sounds?.PlayDropSound(0.2f);
        syrupCap?.SetActive(false);
        ScaleAction(syrupDrop!, 0.7f, 0.25f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
        // The drop grows for 0.25 seconds before it moves for 0.5, so the swallow comes 0.75
        // seconds after the tilt ends.
        MoveAction(syrupDrop!, syrupDropEndPoint!, 0.5f, EaseType.linear, LoopType.none, 0.25f, nameof(DrinkSyrupContinued), 0);
    }

    public void DrinkSyrupContinued()
    {
        syrupDrop?.SetActive(false);
        Sounds?.PlayGulpSound(0);
        RotateAction(syrup!, 0f, 0.25f, EaseType.linear, LoopType.none, 0.2f, NoCallback, 0);
        // The bottle is upright after 0.45 seconds and starts back at 0.5; the cap returns when it
        // arrives, at 1 second.
        MoveAction(syrup!, syrupStartPoint!, 0.5f, EaseType.linear, LoopType.none, 0.5f, nameof(EnableSyrupCapAndShadow), 0);
        AfterDose();
    }

    public void EnableSyrupCapAndShadow()
    {
        syrupCap?.SetActive(true);
        var shadow = syrup?.Parent?.GetComponent<Image>();
        if (shadow != null) shadow.Enabled = true;
    }

    public void MakeCharacterHappy()
    {
        var mouth = Mouth();
        if (mouth != null)
        {
            Burst(mouth.Node);
            SetSprite(mouth, mouthSprites.Length > 2 ? mouthSprites[2] : null);
            var face = FaceOf(ChosenCharacter);
            var eyes = face != null && face.ChildCount > 0 && face.GetChild(0).ChildCount > 0 ? face.GetChild(0).GetChild(0) : null;
            var closed = eyes != null && eyes.ChildCount > 0 ? eyes.GetChild(0) : null;
            // Only 0 or 1 gets here, since Mouth gives null for other characters. The girl takes
            // entries 2 and 3 of eyesDataList.
            int first = ChosenCharacter == 0 ? 0 : 2; // the boy's happy eyes, then the girl's
            SetSprite(eyes?.GetComponent<Image>(), EyeSprite(first));
            SetSprite(closed?.GetComponent<Image>(), EyeSprite(first + 1));
        }
        // The ad and the pop-up are asked for even when no mouth was found, so a missing picture
        // does not hold up the ending.
        Ads?.ShowDelayedInterstitial(2.5f);
        Invoke(nameof(ShowPerfectPopUp), 1.5f);
    }

    public void ShowPerfectPopUp() => ShowEndingThenHome(perfectPopUp, nameof(perfectPopUp));

    // Both doses share what follows a swallow: the second starts the happy ending, the first only sparkles.
    private void AfterDose()
    {
        if (medicineCounter == 2)
        {
            Invoke(nameof(MakeCharacterHappy), 0.25f);
            return;
        }
        var mouth = Mouth();
        if (mouth != null) Burst(mouth.Node);
        // Puts mouth picture 0 back shortly after the first swallow. The second dose returns
        // above, so its mouth stays until picture 2 replaces it.
        Invoke(nameof(OnEndDragOfMedicine), 0.15f);
    }

    private void Burst(SceneNode at)
    {
        Particles?.ShowParticle(at, Particles.sparkleParticle, 5f);
        Sounds?.PlaySparkleSound(0);
    }

    // 1 is the girl, 0 the boy; any other value has no mouth to feed.
    private Image? Mouth() => ChosenCharacter switch
    {
        0 => boyMouth,
        1 => girlMouth,
        _ => null,
    };

    private SceneNode? FaceOf(int character)
    {
        var data = character == 0 ? boyData : girlData;
        return data.Length > 0 ? data[0] : null;
    }

    private void SetMouth(int picture)
    {
        if (picture < mouthSprites.Length) SetSprite(Mouth(), mouthSprites[picture]);
    }

    private Sprite? EyeSprite(int index)
    {
        var eyes = Game?.eyesDataList;
        return eyes != null && index < eyes.Count ? Scene.Resources.GetSprite(eyes[index].getInGameImageName()) : null;
    }

    private static void SetSprite(Image? image, Sprite? sprite)
    {
        if (image == null || sprite == null) return;
        image.sprite = sprite;
        image.SetNativeSize();
    }
}

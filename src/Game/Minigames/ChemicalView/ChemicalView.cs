/*
 * Runs the mixing stage, from drawing the target to judging the pair of beakers. SetViewContents
 * draws finalChemicalId; then each pour goes from OnBeakerCollision through StartBeakerAnimation
 * and ResetBeakerPosition to CheckTurn, which frees the other beakers or, after the second pour,
 * calls CheckResult. The later steps take no arguments: they read selectedBeakers and turnCounter,
 * and since the counter goes up at the start of a pour, the current one is at turnCounter - 1.
 * MedicineMade leads to the feeding stage, MedicineFailed to the retry pop-up.
 */
using System.Collections;
using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Timing;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

/// <summary>
/// The medicine lab. The child pours two beakers into the jar; the right pair turns the jar the colour of the
/// sample and opens the feeding stage (ChemicalView.Feeding.cs), a wrong pair blows the jar into a puff and offers
/// a fresh try. Every step chains by name through deferred calls and tween completions.
/// </summary>
public sealed partial class ChemicalView : MiniGameView
{
    public Sprite[] beakerAnimation = Array.Empty<Sprite>();
    public Sprite[] liquidAnimation = Array.Empty<Sprite>();
    /// <summary>
    /// Played with beakerAnimation's length as the frame count, so it needs at least as many
    /// frames; with fewer, playAnimations logs a warning and stops early.
    /// </summary>
    public Sprite[] reverseBeakerAnimation = Array.Empty<Sprite>();
    public Sprite[] explosionAnimation = Array.Empty<Sprite>();
    public Sprite[] mouthSprites = Array.Empty<Sprite>();
    public SceneNode[] beakerStartPoints = Array.Empty<SceneNode>();
    public SceneNode[] beakers = Array.Empty<SceneNode>();
    /// <summary>
    /// Indexed by pour, not by beaker: the first pour fills entry 0, the second entry 1.
    /// </summary>
    public SceneNode[] jarLiquids = Array.Empty<SceneNode>();
    public SceneNode? beakerEndPoint;
    public SceneNode? capsuleEndPoint;
    public SceneNode? syrupStartPoint;
    public SceneNode? syrupEndPoint;
    public SceneNode? syrupDropEndPoint;
    public SceneNode? jarReading;
    public Image? finalChemical;
    public Image? boyMouth;
    public Image? girlMouth;
    public SceneNode? explosion;
    public SceneNode? tryAgainPopUp;
    public SceneNode? goodJobPopUp;
    public SceneNode? perfectPopUp;
    public SceneNode? medicineEatingScreen;
    public SceneNode? capsule;
    public SceneNode? syrup;
    public SceneNode? syrupDrop;
    public SceneNode? syrupCap;

    /// <summary>
    /// Index of the target in chemicalToMakeList, and also into capsulesList, MixedColours and the
    /// rules in CheckResult, so the four must keep one order.
    /// </summary>
    private int finalChemicalId;
    /// <summary>
    /// Beaker ids in the order poured. Its length is the limit OnBeakerCollision checks, while
    /// CheckTurn and CheckResult have the two pours written in.
    /// </summary>
    private int[] selectedBeakers = new int[2];
    private int turnCounter;
    private int medicineCounter;

    private const float FrameTime = 0.1f;

    // What each target mixes into, in catalogue order (green, light blue, orange, pink, purple).
    private static readonly ColorF[] MixedColours =
    {
        Rgb(96, 191, 81),
        Rgb(49, 235, 246),
        Rgb(246, 119, 49),
        Rgb(242, 116, 246),
        Rgb(138, 52, 228),
    };


    /// <summary>The drawn target (for tests and tools).</summary>
    public int FinalChemicalId => finalChemicalId;
    public int TurnCounter => turnCounter;
    public int MedicineCounter => medicineCounter;

    public override void SetViewContents()
    {
        base.SetViewContents();
        var targets = Game?.chemicalToMakeList;
        int count = targets?.Count ?? 0;
        finalChemicalId = Scene.Random.Range(0, count);
        if (targets != null && finalChemicalId < count && finalChemical != null)
            finalChemical.sprite = Scene.Resources.GetSprite(targets[finalChemicalId].getInGameImageName());
        // Only the picks are cleared; turnCounter and medicineCounter keep their values.
        selectedBeakers = new int[2];
    }

    public override void OnCrossOfTutorialPressed() => ClickSound();

    public void OnBeakerCollision(int id)
    {
        // With turnCounter at 2 the array is full, and a third pour is refused here before
        // anything changes.
        if (id < 0 || id >= beakers.Length || id >= beakerStartPoints.Length || turnCounter >= selectedBeakers.Length)
        {
            Scene.Log.Warning($"ChemicalView: beaker {id} cannot pour (turn {turnCounter}, {beakers.Length} beakers); check the template's wiring");
            return;
        }
        // The tools go off for the whole pour, so no other beaker is dragged while the callbacks
        // rely on turnCounter; CheckTurn turns them on again.
        for (int i = 0; i < beakers.Length; i++) SetBeakerTool(i, false);
        selectedBeakers[turnCounter] = id;
        turnCounter++;
        MoveAction(Holder(id)!, beakerEndPoint!, 0.5f, EaseType.linear, LoopType.none, 0, nameof(StartBeakerAnimation), 0);
    }

    public void StartBeakerAnimation()
    {
        var b = PouredBeaker();
        jarReading?.SetAsLastSibling();
        Sounds?.PlayLiquidSound(0.1f);
        StartRoutine(playAnimations(0, beakerAnimation.Length, FrameTime, b.GetComponent<Image>(), beakerAnimation));
        StartRoutine(playAnimations(0, liquidAnimation.Length, FrameTime, LiquidOf(b)?.GetComponent<Image>(), liquidAnimation));
        // playAnimations shows frame n after (n + 1) x 0.1 seconds, so a ten-frame pour would end
        // at 1.0, just before this step. A longer one would overlap the reverse sequence started
        // there on the same image.
        Invoke(nameof(ResetBeakerPosition), 1.1f);
    }

    public void ResetBeakerPosition()
    {
        var b = PouredBeaker();
        int k = turnCounter - 1;
        if (jarReading != null) jarReading.SiblingIndex = 1;
        var liquid = LiquidOf(b);
        if (k < jarLiquids.Length && jarLiquids[k] != null)
        {
            var layer = jarLiquids[k].GetComponent<Image>();
            var poured = liquid?.GetComponent<Image>();
            if (layer != null && poured != null) layer.color = poured.color;
            jarLiquids[k].SetActive(true);
        }
        liquid?.SetActive(false);
        StartRoutine(playAnimations(0, beakerAnimation.Length, FrameTime, b.GetComponent<Image>(), reverseBeakerAnimation));
        // The 1 second delay gives the beaker time to tip back before it moves. A whole pour takes
        // 0.5 + 1.1 + 1 + 0.5 = 3.1 seconds up to CheckTurn.
        MoveAction(Holder(selectedBeakers[k])!, beakerStartPoints[selectedBeakers[k]], 0.5f, EaseType.linear, LoopType.none, 1f, nameof(CheckTurn), 0);
    }

    public void CheckTurn()
    {
        if (turnCounter == 2)
        {
            CheckResult();
            return;
        }
        // The beaker just poured stays off, so the second pour has to be a different one; the sums
        // in CheckResult rely on that.
        for (int i = 0; i < beakers.Length; i++)
            if (i != selectedBeakers[turnCounter - 1]) SetBeakerTool(i, true);
    }

    /// <summary>Only the sum of the two beakers counts, so the order of the pours does not matter.</summary>
    public void CheckResult()
    {
        // For target 0 a sum of 2 means beakers 0 and 2: 1 and 1 would also fit, but CheckTurn
        // keeps a poured beaker out of the second turn.
        int s = selectedBeakers[0] + selectedBeakers[1];
        bool made = finalChemicalId switch
        {
            0 => s == 2,
            1 => s == 5,
            2 => s == 1,
            3 => s == 4,
            4 => s == 3 && selectedBeakers[0] != 0 && selectedBeakers[1] != 0, // 0 and 3 also add up to 3
            _ => false,
        };
        // A target outside 0 to 4 has no rule and gets neither ending.
        if (made) MedicineMade(finalChemicalId);
        else if (finalChemicalId is >= 0 and <= 4) MedicineFailed();
    }

    public void MedicineMade(int id)
    {
        Particles?.ShowParticle(explosion, Particles.sparkleParticle, 5f);
        Sounds?.PlaySparkleSound(0);
        ShowGoodJobPopUp();
        if (id >= 0 && id < MixedColours.Length)
        {
            var c = MixedColours[id];
            foreach (var layer in jarLiquids)
            {
                var img = layer?.GetComponent<Image>();
                if (img != null) img.color = c;
            }
            var drop = syrupDrop?.GetComponent<Image>();
            if (drop != null) drop.color = c;
        }
        // The pop-up is at full size after 0.75 seconds, which leaves 1.25 to see it before
        // ShowEatingMedicineScreen hides it.
        Invoke(nameof(ShowEatingMedicineScreen), 2f);
    }

    public void ShowGoodJobPopUp()
    {
        Sounds?.PlayTadaSound(0);
        goodJobPopUp?.SetActive(true);
        ScaleAction(goodJobPopUp!, 1f, 0.25f, EaseType.linear, LoopType.none, 0.5f, NoCallback, 0);
    }

    public void MedicineFailed()
    {
        Sounds?.PlayExplosionSound(0);
        Ads?.ShowDelayedInterstitial(0.75f);
        explosion?.SetActive(true);
        StartRoutine(playAnimations(0, explosionAnimation.Length, FrameTime, explosion?.GetComponent<Image>(), explosionAnimation));
        Invoke(nameof(ShowTryAgainPopUp), 0.5f);
    }

    public void ShowTryAgainPopUp()
    {
        Sounds?.PlayFailedSound(0);
        tryAgainPopUp?.SetActive(true);
        ScaleAction(tryAgainPopUp!, 1f, 0.3f, EaseType.linear, LoopType.none, 0, NoCallback, 0);
    }

    public override void OnTryAgainClicked()
    {
        ClickSound();
        // Set before the scene is replaced, so the flag is already true when the new one starts.
        if (Game != null) Game.isLevelRestarted = true;
        Navigation?.ReplaceScene(GameScene.CHEMICALVIEW);
    }

    /// <summary>
    /// Shows one frame every <paramref name="delayTime"/> seconds; the last frame stays. One routine and one wait for
    /// the whole sequence, so a pour leaves no garbage frame after frame.
    /// </summary>
    private IEnumerator playAnimations(int animationNumber, int totalAnimations, float delayTime, Image? animationImage, Sprite[] animationSprites)
    {
        var wait = Wait.Seconds(delayTime);
        for (int frame = animationNumber; ; frame++)
        {
            yield return wait;
            // The loop has no bound of its own: it ends here, one wait after the last frame, or as
            // soon as the image is found null.
            if (frame >= totalAnimations || animationImage == null) yield break;
            if (frame >= animationSprites.Length)
            {
                Scene.Log.Warning($"ChemicalView: a frame sequence on '{animationImage.Node.Path}' has {animationSprites.Length} frames, {totalAnimations} were asked for");
                yield break;
            }
            animationImage.sprite = animationSprites[frame];
            animationImage.SetNativeSize();
        }
    }

    /// <summary>
    /// Valid only once a pour has begun: with turnCounter at 0 the index would be -1 and throw.
    /// </summary>
    private SceneNode PouredBeaker() => beakers[selectedBeakers[turnCounter - 1]];

    // The beaker picture sits in its holder, which carries the drag tool and is what moves.
    private SceneNode? Holder(int id) => beakers[id]?.Parent;

    private static SceneNode? LiquidOf(SceneNode beaker) => beaker.ChildCount > 0 ? beaker.GetChild(0) : null;

    private void SetBeakerTool(int i, bool enabled)
    {
        var tool = Holder(i)?.GetComponent<ApplicatorListener>();
        if (tool != null) tool.Enabled = enabled;
    }

    /// <summary>
    /// Turns channels of 0 to 255 into 0 to 1, fully opaque: 96 becomes about 0.376. The float
    /// divisor avoids integer division, which would give 0 for anything below 255.
    /// </summary>
    private static ColorF Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);
}

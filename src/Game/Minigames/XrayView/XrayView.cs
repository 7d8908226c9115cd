using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.Physics;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

/// <summary>
/// The X-ray room. The child slides a scanner up and down the patient; its masked window shows the skeleton,
/// which is pushed back by the scanner's travel every frame so the bones stay on the body while the window moves.
/// Four markers open close-up fix screens whose two loose pieces go back into place; four mended bones end the game.
/// </summary>
public sealed class XrayView : MiniGameView
{
    public SceneNode[] boneEndPoints = Array.Empty<SceneNode>();
    public SceneNode[] bones = Array.Empty<SceneNode>();
    public SceneNode[] boneButtons = Array.Empty<SceneNode>();
    public SceneNode? scannerStartPoint;
    public SceneNode? scannerEndPoint;
    public SceneNode? scannerUpEndPoint;
    public SceneNode? scannerDownEndPoint;
    public SceneNode? skeletonImageStartPosition;
    public SceneNode? scanner;
    public SceneNode? arrow;
    public SceneNode? skeletonImage;
    public SceneNode? scannerMasking;
    public SceneNode? boneFixParent;
    public SceneNode? goodJobPopUp;

    private bool calculateSkeletonPosition;
    private int bonesCounter;
    private int miniBonesCounter;

    private const int MiniBonesPerFixScreen = 2;
    private const int BonesToFix = 4;


    /// <summary>Fix screens closed so far (for tests and tools).</summary>
    public int BonesCounter => bonesCounter;
    /// <summary>Mini bones placed in the fix screen now open (for tests and tools).</summary>
    public int MiniBonesCounter => miniBonesCounter;
    /// <summary>Whether the skeleton follows the scanner yet (for tests and tools).</summary>
    public bool IsSkeletonShiftOn => calculateSkeletonPosition;

    // The clamp comes first, so the shift always works from a scanner inside its limits.
    protected override void OnUpdate()
    {
        KeepScannerPositionFixed();
        if (calculateSkeletonPosition) CalculateSkeletonPosition();
    }

    public void KeepScannerPositionFixed()
    {
        if (scanner == null || scannerUpEndPoint == null || scannerDownEndPoint == null) return;
        float y = scanner.LocalPosition.Y;
        if (y >= scannerUpEndPoint.LocalPosition.Y) scanner.LocalPosition = scannerUpEndPoint.LocalPosition;
        else if (y <= scannerDownEndPoint.LocalPosition.Y) scanner.LocalPosition = scannerDownEndPoint.LocalPosition;
    }

    public void CalculateSkeletonPosition()
    {
        if (skeletonImage == null || skeletonImageStartPosition == null || scannerEndPoint == null || scanner == null) return;
        var start = skeletonImageStartPosition.LocalPosition;
        skeletonImage.LocalPosition = start;
        float travel = (scanner.LocalPosition - scannerEndPoint.LocalPosition).Y;
        skeletonImage.LocalPosition = new Vector3(start.X, start.Y - travel, start.Z);
    }

    public override void OnCrossOfTutorialPressed()
    {
        ClickSound();
        Sounds?.PlayTweenSound(1.5f);
        MoveAction(scanner!, scannerEndPoint!, 0.5f, EaseType.easeOutBack, LoopType.none, 1.5f, nameof(EnableScannerApplicator), 0);
    }

    public void EnableScannerApplicator()
    {
        var tool = scanner?.GetComponent<ApplicatorListener>();
        if (tool != null) tool.Enabled = true;
        arrow?.SetActive(true);
        calculateSkeletonPosition = true;
        scannerMasking?.SetActive(true);
    }

    public void OnBoneClicked(int id)
    {
        ClickSound();
        var fixScreen = boneFixParent!.GetChild(id);
        fixScreen.SetActive(true);
        ScaleAction(fixScreen, 1f, 0.5f, EaseType.easeOutCubic, LoopType.none, 0, NoCallback, 0);
    }

    public void OnBoneAttached(int id)
    {
        Sounds?.PlayTweenSound(0);
        var bone = bones[id];
        var tool = bone.GetComponent<ApplicatorListener>();
        if (tool != null) tool.Enabled = false;
        var collider = bone.GetComponent<BoxCollider>();
        if (collider != null) collider.Enabled = false;
        bone.LocalPosition = boneEndPoints[id].LocalPosition;
        miniBonesCounter++;
        if (miniBonesCounter == MiniBonesPerFixScreen) OnBoneFixed();
    }

    // Every fix screen open now closes, not only the one just completed.
    public void OnBoneFixed()
    {
        miniBonesCounter = 0;
        for (int i = 0; i < boneFixParent!.ChildCount; i++)
        {
            var fixScreen = boneFixParent.GetChild(i);
            if (fixScreen.ActiveSelf)
                ScaleAction(fixScreen, 0f, 0.25f, EaseType.easeInCubic, LoopType.none, 0, nameof(DisableBoneFixScreen), i);
        }
    }

    public void DisableBoneFixScreen(int id)
    {
        boneFixParent!.GetChild(id).SetActive(false);
        boneButtons[id].SetActive(false);
        CheckIfBonesFixed(id);
    }

    public void CheckIfBonesFixed(int id)
    {
        bonesCounter++;
        if (bonesCounter == BonesToFix)
        {
            AllBonesFixed(ChosenCharacter);
            return;
        }
        Particles?.ShowParticle(boneButtons[id], Particles.sparkleParticle, 5f);
        Sounds?.PlaySparkleSound(0);
    }

    public void AllBonesFixed(int id)
    {
        MoveAction(scanner!, scannerStartPoint!, 0.4f, EaseType.easeInBack, LoopType.none, 0.5f, NoCallback, 0);
        arrow?.SetActive(false);
        var face = id switch
        {
            1 => girlData.Length > 0 ? girlData[0] : null,
            0 => boyData.Length > 0 ? boyData[0] : null,
            _ => null,
        };
        if (face != null) ShowHappyEyes(face, id == 1 ? 2 : 0);
        Ads?.ShowDelayedInterstitial(3f);
        Invoke(nameof(ShowGoodJobPopUp), 2f);
    }

    // The eyes are the face's first child, the closed eyes the eyes' first child; entries come open, then closed.
    private void ShowHappyEyes(SceneNode face, int firstEntry)
    {
        var eyes = face.GetChild(0);
        Particles?.ShowParticle(eyes, Particles.sparkleParticle, 5f);
        Sounds?.PlaySparkleSound(0);
        // The poorly mouth smiles as well, so the mended patient is plainly happy: the germ hunt's happy mouth
        // (eyes-and-lips entries 8 and 9), drawn in the same frame as the face's mouth.
        var lips = Game?.eyesLipsList;
        int mouthEntry = firstEntry == 2 ? 9 : 8;
        if (face.ChildCount > 1 && lips != null && lips.Count > mouthEntry) SetSprite(face.GetChild(1), lips[mouthEntry]);
        var faces = Game?.faceDataList;
        if (faces == null || faces.Count <= firstEntry + 1) return;
        SetSprite(eyes, faces[firstEntry]);
        SetSprite(eyes.GetChild(0), faces[firstEntry + 1]);
    }

    private void SetSprite(SceneNode node, BaseItem item)
    {
        var image = node.GetComponent<Image>();
        if (image != null) image.sprite = Scene.Resources.GetSprite(item.getInGameImageName());
    }

    public void ShowGoodJobPopUp() => ShowEndingThenHome(goodJobPopUp, nameof(goodJobPopUp));
}

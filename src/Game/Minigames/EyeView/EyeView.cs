using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

/// <summary>
/// The eye check: a cover goes over one eye, the child tries magnifiers on the other until the right one makes the
/// chart clear, then the covers swap and the other eye gets its own right magnifier. Both eyes done, the apparatus
/// leaves and the child picks a pair of glasses for the patient.
/// </summary>
public sealed partial class EyeView : MiniGameView
{
    public SceneNode[] magnifiersStartPositions = Array.Empty<SceneNode>();
    public SceneNode[] magnifiers = Array.Empty<SceneNode>();
    public SceneNode? eyeCheckStartPoint;
    public SceneNode? eyeCheckEndPoint;
    public SceneNode? eyeCoverStartPoint;
    public SceneNode? leftEyeCoverEndPoint;
    public SceneNode? rightEyeCoverEndPoint;
    public SceneNode? magnifiersAndBoardEndPoint;
    public SceneNode? glassesEndPoint;
    public Image? boyGlasses;
    public Image? girlGlasses;
    public SceneNode? eyeCheck;
    public SceneNode? leftEyeCover;
    public SceneNode? rightEyeCover;
    public SceneNode? clearBoard;
    public SceneNode? redOutline;
    public SceneNode? magnifiersAndBoard;
    public SceneNode? glasses;
    public SceneNode? perfectPopUp;
    public SceneNode? goodJobPopUp;
    public SceneNode? nextButton;

    // Entry 0 is right for the left eye, entry 1 for the right eye.
    private readonly int[] magnifierId = { -1, -1 };
    private int eyeFixCounter;
    // 0: the left eye is covered (the right one is tested); 1: the right eye is covered.
    private int eyeCover;


    /// <summary>The right magnifier of each eye, left then right (for tests and tools).</summary>
    public IReadOnlyList<int> RightMagnifiers => magnifierId;
    public int EyeFixCounter => eyeFixCounter;
    public int EyeCover => eyeCover;

    public override void SetViewContents()
    {
        base.SetViewContents();
        GenerateRandomMagnifiers();
        eyeCover = Scene.Random.Range(0, 2);
    }

    /// <summary>Draws the right magnifier of each eye; the second never repeats the first.</summary>
    public void GenerateRandomMagnifiers()
    {
        int count = magnifiers.Length;
        if (count < 2)
        {
            // With one magnifier the redraw below could never end.
            Scene.Log.Error($"EyeView: {count} magnifier(s) in the template; two eyes need at least two different ones");
            if (count == 0) return;
        }
        for (int i = 0; i < magnifierId.Length; i++)
        {
            int k = Scene.Random.Range(0, count);
            if (i > 0 && count > 1)
                while (k == magnifierId[i - 1]) k = Scene.Random.Range(0, count);
            magnifierId[i] = k;
        }
    }

    public override void OnCrossOfTutorialPressed()
    {
        ClickSound();
        Sounds?.PlayTweenSound(1.5f);
        MoveAction(eyeCheck!, eyeCheckEndPoint!, 0.5f, EaseType.linear, LoopType.none, 1.5f, nameof(EnableEyeCover), 0);
    }

    public void EnableEyeCover()
    {
        Sounds?.PlayTweenSound(0.5f);
        if (eyeCover is not (0 or 1)) return;
        var cover = eyeCover == 1 ? rightEyeCover : leftEyeCover;
        var target = eyeCover == 1 ? rightEyeCoverEndPoint : leftEyeCoverEndPoint;
        MoveAction(cover!, target!, 1f, EaseType.easeOutBack, LoopType.none, 0.5f, nameof(EnableMagnifiers), 0);
    }

    public void EnableMagnifiers() => SetMagnifiersDraggable(true);

    public void ResetMagnifiers() => SetMagnifiersDraggable(false);

    private void SetMagnifiersDraggable(bool draggable)
    {
        foreach (var m in magnifiers)
        {
            var tool = m?.GetComponent<ApplicatorListener>();
            if (tool != null) tool.Enabled = draggable;
        }
    }

    /// <summary>The anchor of the eye being tested.</summary>
    private SceneNode? UncoveredEye => eyeCover != 0 ? leftEyeCoverEndPoint : rightEyeCoverEndPoint;
}

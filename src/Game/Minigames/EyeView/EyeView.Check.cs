/*
 * Locks the magnifiers on a drop, tilts the dropped one over the uncovered eye, then sends it home
 * while the chart shows the verdict. CheckEyeSight times the later steps with tween callbacks and
 * Invoke, and eyeCover and eyeFixCounter carry the state between them. A wrong try ends by
 * unlocking the magnifiers; a right one goes on to CheckOtherEye, which swaps the covers or ends
 * the test.
 */
using WardPals.Platform.Tweening;

namespace WardPals.Game.Minigames;

// One check of a magnifier on the uncovered eye, and the move to the other eye.
public sealed partial class EyeView
{
    /// <summary>A magnifier let go on either eye: it is tried on the uncovered one.</summary>
    public void CheckEyeSight(int id)
    {
        if (id < 0 || id >= magnifiers.Length || magnifiers[id] == null)
        {
            Scene.Log.Error($"EyeView.CheckEyeSight: no magnifier {id} in the template; the drop is ignored");
            return;
        }
        // Locked only after the guard, so an ignored drop leaves the magnifiers usable;
        // EnableMagnifiers unlocks them later.
        ResetMagnifiers();
        var magnifier = magnifiers[id];
        var eye = UncoveredEye;
        if (eye != null) magnifier.WorldPosition = eye.WorldPosition;
        // The uncovered eye's entry: eyeCover 0 covers the left eye, so (0 + 1) % 2 = 1 picks the
        // right eye's magnifier.
        int right = magnifierId[(eyeCover + 1) % 2];
        float tilt = Scene.Random.Range(20f, 60f);
        var home = id < magnifiersStartPositions.Length ? magnifiersStartPositions[id] : null;
        if (id == right)
        {
            RotateAction(magnifier, tilt, 1f, EaseType.linear, LoopType.none, 0, nameof(SetBoard), 1);
            MoveAction(magnifier, home!, 1f, EaseType.easeInOutBack, LoopType.none, 2f, NoCallback, 0);
            // Counted now, because CheckOtherEye reads the total 2 s later.
            eyeFixCounter++;
            Invoke(nameof(CheckOtherEye), 2f);
        }
        else
        {
            RotateAction(magnifier, tilt, 1f, EaseType.linear, LoopType.none, 0, nameof(SetBoard), 0);
            // Unlocks at about 3 s (2 s wait, 1 s move), a second after CheckAgain hides the
            // outline.
            MoveAction(magnifier, home!, 1f, EaseType.easeInOutBack, LoopType.none, 2f, nameof(EnableMagnifiers), 0);
            Invoke(nameof(CheckAgain), 2f);
        }
        RotateAction(magnifier, 0f, 1f, EaseType.linear, LoopType.none, 2f, NoCallback, 0);
    }

    /// <summary>The chart after the tilt: clear for the right magnifier, outlined red for a wrong one.</summary>
    public void SetBoard(int id)
    {
        // The id is the verdict passed on by the tilt's callback, not a magnifier number.
        if (id == 1)
        {
            clearBoard?.SetActive(true);
            Particles?.ShowParticle(UncoveredEye, Particles.sparkleParticle, 5f);
            Sounds?.PlaySparkleSound(0);
        }
        else if (id == 0)
        {
            Sounds?.PlayFailedSound(0);
            redOutline?.SetActive(true);
        }
    }

    public void CheckAgain() => redOutline?.SetActive(false);

    /// <summary>After a right check: the other eye's turn, or the end of the test when both are done.</summary>
    public void CheckOtherEye()
    {
        if (eyeFixCounter == 2)
        {
            if (clearBoard != null && clearBoard.ChildCount > 0) clearBoard.GetChild(0).SetActive(false);
            ShowGoodJobPopUp();
            Sounds?.PlayTweenSound(1.5f);
            MoveActionVertical(leftEyeCover!, eyeCoverStartPoint!, 1f, EaseType.easeInBack, LoopType.none, 1.5f, NoCallback, 0);
            MoveActionVertical(rightEyeCover!, eyeCoverStartPoint!, 1f, EaseType.easeInBack, LoopType.none, 1.5f, NoCallback, 0);
            Sounds?.PlayTweenSound(2.5f);
            MoveAction(eyeCheck!, eyeCheckStartPoint!, 1f, EaseType.easeInBack, LoopType.none, 2.5f, NoCallback, 0);
            MoveAction(magnifiersAndBoard!, magnifiersAndBoardEndPoint!, 1f, EaseType.easeInBack, LoopType.none, 2.5f, NoCallback, 0);
            Sounds?.PlayTweenSound(3.5f);
            MoveAction(glasses!, glassesEndPoint!, 1f, EaseType.easeOutBack, LoopType.none, 3.5f, NoCallback, 0);
            return;
        }
        clearBoard?.SetActive(false);
        if (eyeCover is not (0 or 1)) return;
        var cover = eyeCover == 1 ? rightEyeCover : leftEyeCover;
        // Flipped after the old cover is picked and before EnableEyeCover reads it: from 1, the
        // right cover leaves and the left one comes in.
        eyeCover = eyeCover == 1 ? 0 : 1;
        MoveActionVertical(cover!, eyeCoverStartPoint!, 1f, EaseType.easeInBack, LoopType.none, 0, nameof(EnableEyeCover), 0);
    }
}

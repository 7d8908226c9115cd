/*
 * Plays the eye check from set-up to the return to the selection screen, with the fixture doing
 * the drags and giving the magnifier that is right for the uncovered eye. A dropped magnifier is
 * judged at once, its verdict shows on the chart a second later, and a right one moves the cover
 * to the other eye. The second right answer packs the examination away and brings in the glasses.
 * Steps of game time are added up from the last action, so changing one shifts the checks after
 * it. Sounds are compared with a count taken beforehand, since earlier steps may have played them
 * too.
 */
using WardPals.Tests.Screens;
using WardPals.Game.Kit;
using WardPals.Game.Minigames;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.UI;

namespace WardPals.Tests.Minigames;

public class EyeViewTests
{
    /// <summary>
    /// The row with 7 shows that a value other than 0 and 1 still brings up the girl.
    /// </summary>
    [Theory]
    [InlineData(0, "Boy", "Girl")]
    [InlineData(1, "Girl", "Boy")]
    [InlineData(7, "Girl", "Boy")]
    public void The_set_up_shows_the_patient_and_keeps_the_magnifiers_locked_under_the_tutorial(int character, string shown, string hidden)
    {
        using var eye = EyeFixture.Open(character);
        Assert.Equal("EyeView", eye.Game.Manager<GameManager>()!.currentScene);
        Assert.True(eye.Node(shown).ActiveSelf);
        Assert.False(eye.Node(hidden).ActiveSelf);
        // The picks are indexes into the magnifiers, 0 for the left eye and 1 for the right. They
        // must differ, or one magnifier would pass both eyes.
        Assert.NotEqual(eye.View.RightMagnifiers[0], eye.View.RightMagnifiers[1]);
        Assert.All(eye.View.RightMagnifiers, k => Assert.InRange(k, 0, eye.Count - 1));
        Assert.True(eye.MagnifiersLocked);
        Assert.True(eye.Node("Tutorial").ActiveSelf);
        Assert.False(eye.Node("Boy/Glasses").ActiveSelf);
        Assert.False(eye.Node("Girl/Glasses").ActiveSelf);
    }

    [Fact]
    public void Each_magnifier_is_the_left_eyes_right_one_equally_often_and_the_eyes_never_share_one()
    {
        // The fixture's default random source has a fixed seed, so these counts do not vary from
        // run to run.
        using var eye = EyeFixture.Open();
        int n = eye.Count;
        const int draws = 4000;
        var first = new int[n];
        // Counts pairs as [left, right]. The diagonal stays at zero, because equal picks already
        // fail in the loop.
        var second = new int[n, n];
        for (int i = 0; i < draws; i++)
        {
            eye.View.GenerateRandomMagnifiers();
            int a = eye.View.RightMagnifiers[0], b = eye.View.RightMagnifiers[1];
            Assert.NotEqual(a, b);
            first[a]++;
            second[a, b]++;
        }
        // Allows 15 % either way. With five magnifiers, say, 800 draws each are expected and 680
        // to 920 pass; the pairs below then expect about 200 each and pass from 140 to 260.
        Assert.All(first, c => Assert.InRange(c, draws / n * 0.85, draws / n * 1.15));
        // given the left eye's magnifier, the right eye's is spread evenly over the others
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
                if (a != b) Assert.InRange(second[a, b], first[a] / (n - 1) * 0.7, first[a] / (n - 1) * 1.3);
    }

    [Fact]
    public void A_template_with_one_magnifier_gets_a_log_line_instead_of_an_endless_redraw()
    {
        using var eye = EyeFixture.Open();
        // Shortened after the set-up, so only the redraw below meets an array with a single entry.
        eye.View.magnifiers = eye.View.magnifiers.Take(1).ToArray();
        eye.View.GenerateRandomMagnifiers();
        // The one case where both eyes share a pick: with no second magnifier to choose, both
        // entries are 0 and an error is logged.
        Assert.Equal(new[] { 0, 0 }, eye.View.RightMagnifiers);
        Assert.Contains(eye.Game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("at least two"));
    }

    [Theory]
    [InlineData(0, "LeftCover", "RightCover", "LeftEyeCoverEndPoint")]
    [InlineData(1, "RightCover", "LeftCover", "RightEyeCoverEndPoint")]
    public void The_cross_brings_the_apparatus_then_drops_the_drawn_cover_then_frees_the_magnifiers(int drawn, string moving, string resting, string target)
    {
        // Scripts the first draw from the range 0 to 2, which picks the covered eye: 0 the left, 1
        // the right. Other draws come from a fixed seed.
        using var eye = EyeFixture.Open(random: new RangeScript().Answer(0, 2, drawn));
        Assert.Equal(drawn, eye.View.EyeCover);
        var frame = eye.Node("EyeCheck");
        var start = frame.WorldPosition;
        // Taken in the frame's own space, because the covers travel with the frame; the resting
        // cover's world position changes even though it does not move by itself.
        var restingCover = eye.Node("EyeCheck/" + resting).LocalPosition;
        int tweens = eye.Game.Audio.CountOf("Tween");

        Assert.True(eye.Game.Tap("EyeView/Tutorial/Close"));
        eye.Game.Advance(1.4f);
        EyeFixture.Near(start, frame.WorldPosition); // waits 1.5 s
        // 2.1 s after the tap the apparatus is in place, yet the magnifiers stay locked until the
        // cover has landed too.
        eye.Game.Advance(0.7f);
        EyeFixture.Near(eye.Node("EyeCheckEndPoint").WorldPosition, frame.WorldPosition);
        Assert.True(eye.MagnifiersLocked);

        eye.Game.Advance(1.3f); // 3.4 s: the cover is about to land
        Assert.True(eye.MagnifiersLocked);
        // 3.6 s after the tap, the same wait the fixture uses to reach the state where testing can
        // begin.
        eye.Game.Advance(0.2f);
        EyeFixture.Near(eye.Node(target).WorldPosition, eye.Node("EyeCheck/" + moving).WorldPosition);
        Assert.Equal(restingCover, eye.Node("EyeCheck/" + resting).LocalPosition);
        Assert.True(eye.MagnifiersFree);
        Assert.Equal(tweens + 2, eye.Game.Audio.CountOf("Tween"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_right_magnifier_clears_the_chart_at_one_second_and_the_cover_moves_to_the_other_eye(bool droppedOnTheCoveredEye)
    {
        using var eye = EyeFixture.Testing();
        // Both are read before the drop, because they depend on the covered eye, which changes two
        // seconds later. With cover 0 the right eye is tested and its pick is entry 1.
        int right = eye.Right, coverBefore = eye.View.EyeCover;
        var magnifier = eye.Magnifier(right);
        var home = magnifier.WorldPosition;
        var clear = eye.Node("MagnifiersAndBoard/Board/Clear");
        int sparkles = eye.Game.Audio.CountOf("Sparkle");
        var anchor = eye.UncoveredAnchor;

        // Either eye accepts the drop, but the magnifier is judged for the uncovered one and snaps
        // to it.
        eye.DropOn(right, droppedOnTheCoveredEye ? eye.CoveredEye : eye.UncoveredEye);
        Assert.True(eye.MagnifiersLocked);
        eye.Game.Frames(1);
        EyeFixture.Near(anchor.WorldPosition, magnifier.WorldPosition, 0.05f); // on the eye under test, whichever got it
        // The answer is counted at the drop, a full second before the chart shows it.
        Assert.Equal(1, eye.View.EyeFixCounter);

        eye.Game.Advance(0.9f);
        Assert.False(clear.ActiveSelf);
        eye.Game.Advance(0.15f);
        Assert.True(clear.ActiveSelf);
        Assert.True(clear.GetChild(0).ActiveSelf);
        Assert.Equal(sparkles + 1, eye.Game.Audio.CountOf("Sparkle"));
        Assert.False(eye.Node("MagnifiersAndBoard/Board/RedOutline").ActiveSelf);
        // The magnifier is held at a tilt while on the eye, anywhere from 20 to 60 degrees, so
        // only the range can be checked.
        Assert.InRange(magnifier.LocalEulerAngles.Z, 20f, 60f);

        eye.Game.Advance(1f); // 2 s: the other eye's turn
        Assert.False(clear.ActiveSelf);
        Assert.Equal(1 - coverBefore, eye.View.EyeCover);
        eye.Game.Advance(1.05f); // 3 s: home and upright, still locked
        EyeFixture.Near(home, magnifier.WorldPosition);
        Assert.Equal(0f, magnifier.LocalEulerAngles.Z, 2);
        Assert.True(eye.MagnifiersLocked);

        eye.Game.Advance(1.3f); // the other cover lands at 4.5 s
        Assert.True(eye.MagnifiersLocked);
        eye.Game.Advance(0.15f);
        Assert.True(eye.MagnifiersFree);
        // The covered eye has changed by now, so cover 1 means that the left cover has been lifted
        // and the right one lowered.
        var up = eye.View.EyeCover == 1 ? "LeftCover" : "RightCover";
        var down = eye.View.EyeCover == 1 ? "RightCover" : "LeftCover";
        Assert.Equal(eye.Node("EyeCoverStartPoint").WorldPosition.Y, eye.Node("EyeCheck/" + up).WorldPosition.Y, 2);
        // The lowered cover must sit on the eye that is not under test, hence the anchor opposite
        // to the uncovered one.
        EyeFixture.Near(eye.UncoveredAnchor == eye.View.leftEyeCoverEndPoint ? eye.View.rightEyeCoverEndPoint!.WorldPosition : eye.View.leftEyeCoverEndPoint!.WorldPosition,
            eye.Node("EyeCheck/" + down).WorldPosition);
    }

    /// <summary>
    /// The last row drops the magnifier that is right for the covered eye, which must still fail:
    /// the answers are not interchangeable.
    /// </summary>
    [Theory]
    [InlineData("uncovered", false)]
    [InlineData("covered", false)]
    [InlineData("uncovered", true)]
    public void A_wrong_magnifier_outlines_the_chart_at_one_second_hides_it_at_two_and_frees_the_magnifiers_at_three(string where, bool rightForTheCoveredEye)
    {
        using var eye = EyeFixture.Testing();
        // The entry at the cover's own index belongs to the covered eye. With cover 1, the eye
        // under test uses entry 0 and this takes entry 1.
        int wrong = rightForTheCoveredEye ? eye.View.RightMagnifiers[eye.View.EyeCover] : eye.Wrong;
        Assert.NotEqual(eye.Right, wrong);
        var magnifier = eye.Magnifier(wrong);
        var home = magnifier.WorldPosition;
        var outline = eye.Node("MagnifiersAndBoard/Board/RedOutline");
        var tilts = new List<float>();

        // Repeated on one screen to show that a miss leaves everything ready for another try,
        // including the lock, the outline and the home position.
        for (int round = 0; round < 3; round++)
        {
            int failed = eye.Game.Audio.CountOf("Failed");
            eye.DropOn(wrong, where == "covered" ? eye.CoveredEye : eye.UncoveredEye);
            Assert.True(eye.MagnifiersLocked);
            eye.Game.Frames(1);
            EyeFixture.Near(eye.UncoveredAnchor.WorldPosition, magnifier.WorldPosition, 0.05f);

            eye.Game.Advance(0.9f);
            Assert.False(outline.ActiveSelf);
            Assert.Equal(failed, eye.Game.Audio.CountOf("Failed"));
            eye.Game.Advance(0.15f);
            Assert.True(outline.ActiveSelf);
            Assert.Equal(failed + 1, eye.Game.Audio.CountOf("Failed"));
            Assert.False(eye.Node("MagnifiersAndBoard/Board/Clear").ActiveSelf);
            tilts.Add(magnifier.LocalEulerAngles.Z);

            eye.Game.Advance(1f);
            Assert.False(outline.ActiveSelf);
            Assert.True(eye.MagnifiersLocked);
            // 2.95 s after the drop the magnifiers are still locked; the next step to 3.1 s passes
            // the moment they are freed.
            eye.Game.Advance(0.9f);
            Assert.True(eye.MagnifiersLocked);
            eye.Game.Advance(0.15f);
            Assert.True(eye.MagnifiersFree);
            EyeFixture.Near(home, magnifier.WorldPosition);
            Assert.Equal(0f, magnifier.LocalEulerAngles.Z, 2);
            Assert.Equal(0, eye.View.EyeFixCounter);
        }
        Assert.All(tilts, a => Assert.InRange(a, 20f, 60f));
        // Three different tilts show that the angle is drawn anew for each drop and not once per
        // magnifier.
        Assert.Equal(3, tilts.Distinct().Count());

        // the right one still passes after all the misses
        eye.DropOn(eye.Right, eye.UncoveredEye);
        // No waiting is needed, because the counter goes up with the drop itself.
        Assert.Equal(1, eye.View.EyeFixCounter);
    }

    [Fact]
    public void A_magnifier_let_go_away_from_the_eyes_springs_home_and_nothing_is_checked()
    {
        using var eye = EyeFixture.Testing();
        var magnifier = eye.Magnifier(eye.Right);
        var home = magnifier.WorldPosition;
        int failed = eye.Game.Audio.CountOf("Failed"), sparkles = eye.Game.Audio.CountOf("Sparkle");
        // Uses the right magnifier on purpose: had the drop been judged, the counter would have
        // risen.
        eye.Game.DragTo(magnifier, eye.Node("Boy").WorldPosition + new System.Numerics.Vector3(0, -3f, 0));
        EyeFixture.Near(home, magnifier.WorldPosition);
        // Past the one-second mark at which a verdict would have sounded.
        eye.Game.Advance(1.5f);
        Assert.True(eye.MagnifiersFree);
        Assert.Equal(0, eye.View.EyeFixCounter);
        Assert.Equal(failed, eye.Game.Audio.CountOf("Failed"));
        Assert.Equal(sparkles, eye.Game.Audio.CountOf("Sparkle"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Both_eyes_done_the_examination_packs_away_and_the_glasses_slide_in(int firstCover, int character)
    {
        using var eye = EyeFixture.Testing(character, new RangeScript().Answer(0, 2, firstCover));
        int firstRight = eye.Right;
        // Returns once the second cover has landed, so the next drop is for the other eye.
        eye.PassOneEye();
        Assert.NotEqual(firstRight, eye.Right);
        // The eye covered first is the one tested second: a first cover of 0 hides the left eye,
        // which is now free.
        Assert.Equal(firstCover == 0 ? "LeftEye" : "RightEye", eye.UncoveredEye);

        var clear = eye.Node("MagnifiersAndBoard/Board/Clear");
        var popUp = eye.Node("GoodJobPopUp");
        var covers = new[] { eye.Node("EyeCheck/LeftCover"), eye.Node("EyeCheck/RightCover") };
        var frame = eye.Node("EyeCheck");
        var group = eye.Node("MagnifiersAndBoard");
        var panel = eye.Node("Glasses");
        var frameAt = frame.WorldPosition;
        var panelAt = panel.WorldPosition;
        float rest = eye.Node("EyeCoverStartPoint").WorldPosition.Y;
        // the covers ride on the frame, so their rest is read in its space, from the one not on an eye
        float restLocal = eye.Node(eye.View.EyeCover == 1 ? "EyeCheck/LeftCover" : "EyeCheck/RightCover").LocalPosition.Y;
        eye.DropOn(eye.Right, eye.UncoveredEye);
        // The times noted below as t count from here, about 2 s after the second right drop.
        eye.Game.Advance(2.05f); // t: the second right check is done
        Assert.Equal(2, eye.View.EyeFixCounter);
        int tadas = eye.Game.Audio.CountOf("Tada");
        Assert.True(clear.ActiveSelf);
        // The chart stays clear but its first child is hidden now, unlike after the first eye,
        // where both show at one second.
        Assert.False(clear.GetChild(0).ActiveSelf);
        Assert.True(popUp.ActiveSelf);
        Assert.Equal(1, tadas);
        eye.Game.Advance(0.3f);
        Assert.Equal(1f, popUp.LocalScale.X, 3);

        eye.Game.Advance(1.25f); // t + 1.55
        Assert.False(popUp.ActiveSelf);
        // Only one cover is down at this point, so it is enough that one of them is still well
        // below the resting height.
        Assert.Contains(covers, c => c.WorldPosition.Y < rest - 0.5f); // one cover still on its eye, just starting up
        eye.Game.Advance(1f); // t + 2.55
        // Compared within the frame, whose own departure starts about now and would disturb world
        // heights; the looser tolerance on the frame below allows for that start.
        Assert.All(covers, c => Assert.Equal(restLocal, c.LocalPosition.Y, 1));
        EyeFixture.Near(frameAt, frame.WorldPosition, 0.2f);
        eye.Game.Advance(0.9f); // t + 3.45
        EyeFixture.Near(panelAt, panel.WorldPosition);
        eye.Game.Advance(0.1f); // t + 3.55
        EyeFixture.Near(eye.Node("EyeCheckStartPoint").WorldPosition, frame.WorldPosition);
        EyeFixture.Near(eye.Node("MagnifiersAndBoardEndPoint").WorldPosition, group.WorldPosition);
        // The panel only starts once the frame and the board are gone: still at 3.45 s, moving at
        // 3.55 and in place by 4.55.
        Assert.NotEqual(panelAt, panel.WorldPosition);
        eye.Game.Advance(1f); // t + 4.55
        EyeFixture.Near(eye.Node("GlassesEndPoint").WorldPosition, panel.WorldPosition);
        Assert.True(eye.MagnifiersLocked);
        // Next stays hidden until a pair has been chosen, so the glasses cannot be skipped.
        Assert.False(eye.Node("NextButton").ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Boy", "Girl")]
    [InlineData(1, "Girl", "Boy")]
    public void Each_pair_of_glasses_tapped_replaces_the_last_on_the_patient_with_a_sparkle(int character, string who, string other)
    {
        using var eye = AtTheGlasses(character);
        var worn = eye.Node(who + "/Glasses");
        // Reads the picture afresh at each call, so the same helper serves before and after the
        // glasses go on.
        string Picture(string part) => eye.Node($"{who}/{part}").GetComponent<Image>()!.sprite!.Path;
        Assert.Equal($"Patients/{who}/MouthUnwell", Picture("Mouth")); // unsure until it can see
        // Pairs are taken out of order, and 3 twice in a row: choosing the pair already worn must
        // sparkle again and change nothing else.
        foreach (var (tile, image) in new[] { (1, "EyeView/1"), (6, "EyeView/6"), (3, "EyeView/3"), (3, "EyeView/3") })
        {
            int sparkles = eye.Game.Audio.CountOf("Sparkle");
            Assert.True(eye.Game.Tap($"EyeView/Glasses/Pair{tile}"));
            Assert.True(worn.ActiveSelf);
            Assert.Equal(image, worn.GetComponent<Image>()!.sprite!.Path);
            Assert.Equal(sparkles + 1, eye.Game.Audio.CountOf("Sparkle"));
            Assert.True(eye.Node("NextButton").ActiveSelf);
            Assert.False(eye.Node(other + "/Glasses").ActiveSelf);
            // with glasses on it beams, and the other patient's face is left alone
            Assert.Equal(new[] { $"VirusView/{who}/HappyEye", $"VirusView/{who}/HappyEyeClose", $"VirusView/{who}/HappyMouth" },
                new[] { Picture("Eyes"), Picture("EyesClosed"), Picture("Mouth") });
            Assert.Equal($"Patients/{other}/MouthUnwell", eye.Node($"{other}/Mouth").GetComponent<Image>()!.sprite!.Path);
        }
    }

    [Fact]
    public void A_patient_value_that_is_neither_dresses_nobody_but_still_shows_the_next_button()
    {
        using var eye = EyeFixture.Open(character: 1);
        // Changed only after opening as the girl, so the set-up runs with a usual value and just
        // the choice of glasses meets the odd one.
        eye.Game.Manager<GameManager>()!.chosenCharacter = 2;
        int sparkles = eye.Game.Audio.CountOf("Sparkle");
        // Called directly, since the glasses panel has not slid in at this stage.
        eye.View.ChooseGlasses(4);
        Assert.False(eye.Node("Boy/Glasses").ActiveSelf);
        Assert.False(eye.Node("Girl/Glasses").ActiveSelf);
        Assert.Equal(sparkles, eye.Game.Audio.CountOf("Sparkle"));
        Assert.True(eye.Node("NextButton").ActiveSelf);
    }

    [Fact]
    public void Next_shows_the_perfect_pop_up_asks_for_an_interstitial_and_returns_to_the_selection_two_seconds_later()
    {
        using var eye = AtTheGlasses(0);
        Assert.True(eye.Game.Tap("EyeView/Glasses/Pair2"));
        int clicks = eye.Game.Audio.CountOf("ButtonClick"), tadas = eye.Game.Audio.CountOf("Tada");
        Assert.True(eye.Game.Tap("EyeView/NextButton"));
        Assert.False(eye.Node("NextButton").ActiveSelf);
        Assert.True(eye.Node("PerfectPopUp").ActiveSelf);
        Assert.Equal(clicks + 1, eye.Game.Audio.CountOf("ButtonClick"));
        Assert.Equal(tadas + 1, eye.Game.Audio.CountOf("Tada"));
        // The interstitial is only pending here, not yet shown.
        Assert.True(eye.Game.Manager<AdManager>()!.IsInvoking("ShowInterstitial"));
        eye.Game.Advance(0.35f);
        Assert.Equal(1f, eye.Node("PerfectPopUp").LocalScale.X, 3);

        // 1.85 s after the tap the screen is still up; the next step, to 2.05 s, passes the
        // two-second mark.
        eye.Game.Advance(1.5f);
        Assert.Equal("EyeView", eye.Game.Manager<NavigationManager>()!.RunningScene!.Name);
        eye.Game.Advance(0.2f);
        Assert.Equal("LevelSelection", eye.Game.Manager<NavigationManager>()!.RunningScene!.Name);
        Assert.Null(eye.Game.TryFind("EyeView"));
        Assert.Equal(clicks + 1, eye.Game.Audio.CountOf("ButtonClick")); // the way back makes no click
    }

    [Fact]
    public void Home_in_the_middle_of_a_check_leaves_and_the_check_never_finishes()
    {
        using var eye = EyeFixture.Testing();
        eye.DropOn(eye.Wrong, eye.UncoveredEye);
        // Taken right after the drop, when the Failed sound is still a second away, so a check
        // that went on would raise the count.
        int failed = eye.Game.Audio.CountOf("Failed");
        Assert.True(eye.Game.Tap("EyeView/SettingsPanel/Settings"));
        eye.Game.Advance(0.25f);
        Assert.True(eye.Game.Tap("EyeView/SettingsPanel/Home"));
        Assert.True(eye.Game.Manager<AdManager>()!.IsInvoking("ShowInterstitial"));
        // Only about 0.35 s after the drop, so the screen is left before the verdict is due.
        eye.Game.Advance(0.1f);
        Assert.Equal("LevelSelection", eye.Game.Manager<NavigationManager>()!.RunningScene!.Name);
        // Covers the times of the verdict, the hiding of the outline and the freeing of the
        // magnifiers, all of which belong to a screen that is gone.
        eye.Game.Advance(3f);
        Assert.Equal(failed, eye.Game.Audio.CountOf("Failed"));
        // Looks only at entries that mention this screen, so warnings from elsewhere do not fail
        // the test.
        Assert.DoesNotContain(eye.Game.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("EyeView"));
    }

    private static EyeFixture AtTheGlasses(int character)
    {
        // Passes both eyes. The 6.7 s are about 2 s for the second check and 4.55 s for the
        // packing away and the panel's slide, with a little to spare, so the pairs can be tapped
        // on return.
        var eye = EyeFixture.Testing(character);
        eye.PassOneEye();
        eye.DropOn(eye.Right, eye.UncoveredEye);
        eye.Game.Advance(6.7f);
        return eye;
    }
}

/*
 * Drives one drag tool with simulated pointer input and checks what its listener does: the events
 * it raises, the click, the shadow, and where the tool goes. Each test builds its own
 * ApplicatorStage from a running scene name and one or two tags, then either plays a whole named
 * gesture or steps through Press, MoveTo, Hold and Release itself. Press must come first, because
 * it puts the pointer on the tool and MoveTo carries on from the last pointer position. The
 * stage's ToolEvents list keeps the events in the order raised, and the assertions read that list
 * or the nodes' state.
 */
using System.Numerics;
using WardPals.Platform.Tweening;

namespace WardPals.Tests.Kit;

public class ApplicatorListenerTests
{
    /// <summary>
    /// These strings are only written to GameManager.currentScene; the same stage template is
    /// loaded in every case, so a difference between scenes comes from the name alone.
    /// </summary>
    private const string Lab = "ChemicalView", Xray = "XrayView", Eye = "EyeView", Germs = "VirusView";

    // What each tool raises, by running scene, own tag, the other node's tag and the gesture.
    [Theory]
    // picked up and let go on nothing
    [InlineData(Xray, "Scanner", "-", "away", "began,ended")]
    [InlineData(Xray, "Bone1", "-", "away", "")]
    [InlineData(Lab, "Capsule", "-", "away", "began,ended")]
    [InlineData(Lab, "Syrup", "-", "away", "began,ended")]
    [InlineData(Lab, "Chemical", "-", "away", "")]
    [InlineData(Lab, "Scanner", "-", "away", "")]
    [InlineData(Eye, "Magnifier", "-", "away", "")]
    [InlineData(Germs, "Capsule", "-", "away", "")]
    [InlineData(null, "Scanner", "-", "away", "")]
    // the lab's doses and beakers touching their target: one event, and the drop is not heard
    [InlineData(Lab, "Chemical", "Jar", "onto target", "entered")]
    [InlineData(Lab, "Capsule", "Mouth", "onto target", "began,entered")]
    [InlineData(Lab, "Syrup", "Mouth", "onto target", "began,entered")]
    [InlineData(Lab, "Chemical", "Mouth", "onto target", "")]
    [InlineData(Lab, "Capsule", "Jar", "onto target", "began,ended")]
    [InlineData(Xray, "Chemical", "Jar", "onto target", "")]
    [InlineData(Eye, "Capsule", "Mouth", "onto target", "")]
    // drops that count only while resting on the right place
    [InlineData(Xray, "Bone1", "Bone1", "onto target", "ended")]
    [InlineData(Xray, "Bone2", "Bone2", "onto target", "ended")]
    [InlineData(Xray, "Bone1", "Bone2", "onto target", "")]
    [InlineData(Xray, "Bone1", "Bone1", "over target and away", "")]
    [InlineData(Xray, "Magnifier", "LeftEye", "onto target", "")]
    [InlineData(Eye, "Magnifier", "LeftEye", "onto target", "ended")]
    [InlineData(Eye, "Magnifier", "RightEye", "onto target", "ended")]
    [InlineData(Eye, "Magnifier", "Magnifier", "onto target", "")]
    [InlineData(Eye, "Magnifier", "LeftEye", "over target and away", "")]
    [InlineData(Eye, "Bone1", "Bone1", "onto target", "")]
    // tools that report while they rest on their target
    [InlineData(Eye, "Comb", "Comb", "onto target", "")]
    [InlineData(Lab, "Wipes", "Wipes", "onto target", "")]
    // contact that ends
    [InlineData(Germs, "ToothBrush", "Lips", "over target and away", "exited")]
    [InlineData(null, "ToothBrush", "Lips", "over target and away", "exited")]
    [InlineData(Lab, "ToothBrush", "Mouth", "over target and away", "")]
    [InlineData(Lab, "Capsule", "Lips", "over target and away", "began,ended")]
    // tags and scene names are exact strings: the same letters in another case are another name
    [InlineData("chemicalview", "Capsule", "Mouth", "onto target", "")]
    [InlineData("XRAYVIEW", "Scanner", "-", "away", "")]
    [InlineData("eyeView", "Magnifier", "LeftEye", "onto target", "")]
    [InlineData(Lab, "capsule", "Mouth", "onto target", "")]
    [InlineData(Lab, "CHEMICAL", "Jar", "onto target", "")]
    [InlineData(Lab, "Syrup", "mouth", "onto target", "began,ended")]
    [InlineData(Xray, "scanner", "-", "away", "")]
    [InlineData(Xray, "Bone1", "bone1", "onto target", "")]
    [InlineData(Xray, "bone2", "bone2", "onto target", "")]
    [InlineData(Eye, "Magnifier", "lefteye", "onto target", "")]
    [InlineData(Eye, "magnifier", "RightEye", "onto target", "")]
    [InlineData(Germs, "Toothbrush", "Lips", "over target and away", "")]
    [InlineData(Germs, "ToothBrush", "LIPS", "over target and away", "")]
    public void Each_tool_raises_the_events_of_its_scene_and_tags(string? scene, string ownTag, string otherTag, string gesture, string expected)
    {
        // The "-" in the "away" rows is just a tag on a target the pointer is not sent to.
        using var stage = new ApplicatorStage(scene, ownTag, otherTag);
        stage.Play(gesture);
        // Order and repeats count, and an empty string means that nothing was raised. A Capsule in
        // the lab gives "began,entered" on a Mouth but "began,ended" on a Jar, where the contact
        // is ignored and the drop is heard.
        Assert.Equal(expected, string.Join(",", stage.Events));
    }

    [Theory]
    [InlineData("Wipes")]
    [InlineData("Comb")]
    public void Wipes_and_comb_report_on_every_drag_step_while_resting_on_their_target_in_the_xray_room(string tag)
    {
        // Tool and target carry the same tag, which is what makes the contact count for these two
        // tools.
        using var stage = new ApplicatorStage(Xray, tag, tag);
        stage.Press();
        stage.MoveTo(stage.Target.WorldPosition);
        stage.Hold(2);
        // Taken after the approach and the rest, since those may already have raised events; only
        // what the next moves add is measured.
        int before = stage.Events.Count;
        stage.MoveTo(stage.Target.WorldPosition + new Vector3(0.05f, 0, 0), steps: 4);
        // MoveTo sends one pointer move and runs one frame per step, so four steps inside the
        // target must add exactly four events.
        Assert.Equal(before + 4, stage.Events.Count);
        // Holds for the whole list so far, so the pick-up and the first contact raised nothing of
        // another kind.
        Assert.All(stage.Events, e => Assert.Equal("stayed", e));
        stage.MoveTo(stage.AwayPoint, steps: 6);
        // The first steps of the way out may still touch the target, so the count is taken once
        // the tool is clear, and three further steps must leave it unchanged.
        int gone = stage.Events.Count;
        stage.MoveTo(stage.AwayPoint + new Vector3(0.1f, 0, 0), steps: 3);
        Assert.Equal(gone, stage.Events.Count);
    }

    [Theory]
    [InlineData(Lab, "Chemical", 1)]
    [InlineData(Lab, "Capsule", 1)]
    [InlineData(Lab, "Magnifier", 1)]
    [InlineData(Xray, "Scanner", 0)]
    [InlineData(null, "Chemical", 0)]
    public void Only_a_pick_up_in_the_lab_clicks(string? scene, string tag, int clicks)
    {
        using var stage = new ApplicatorStage(scene, tag);
        stage.Play("away");
        // The count covers the whole gesture, so a 1 also shows that moving and letting go add no
        // click of their own.
        Assert.Equal(clicks, stage.Clicks);
    }

    [Theory]
    [InlineData(Lab, "Chemical", true)]
    [InlineData(Lab, "Capsule", true)]
    [InlineData(Lab, "Syrup", true)]
    [InlineData(Lab, "Magnifier", false)]
    [InlineData(Eye, "Chemical", false)]
    public void A_lab_beaker_or_dose_hides_its_shadow_while_carried_and_shows_it_again_when_let_go(string scene, string tag, bool hides)
    {
        using var stage = new ApplicatorStage(scene, tag);
        stage.Press();
        stage.MoveTo(stage.AwayPoint);
        // Read in mid-carry, before the release, because the shadow is back afterwards in every
        // row and the difference would be lost.
        Assert.Equal(!hides, stage.ShadowShown);
        stage.Release();
        Assert.True(stage.ShadowShown);
    }

    [Theory]
    [InlineData(Lab)]
    [InlineData(Germs)]
    [InlineData(null)]
    public void A_tool_follows_the_pointer_and_springs_home_at_once_when_let_go(string? scene)
    {
        using var stage = new ApplicatorStage(scene, "Capsule");
        var home = stage.Tool.LocalPosition;
        stage.Press();
        stage.MoveTo(stage.AwayPoint);
        // Two decimals leave room for the trip through screen coordinates. Z is left out, as the
        // pointer only steers X and Y.
        Assert.Equal(stage.AwayPoint.X, stage.Tool.WorldPosition.X, 2);
        Assert.Equal(stage.AwayPoint.Y, stage.Tool.WorldPosition.Y, 2);
        // Turned and shrunk while held, so that the release has to restore rotation and scale as
        // well as position.
        stage.Tool.LocalEulerAngles = new Vector3(0, 0, -50);
        stage.Tool.LocalScale = new Vector3(0.5f);
        stage.Release();
        // Release runs a single frame, so an exact match here rules out a glide home over several
        // frames.
        Assert.Equal(home, stage.Tool.LocalPosition);
        Assert.Equal(0f, stage.Tool.LocalEulerAngles.Z, 3);
        Assert.Equal(1f, stage.Tool.LocalScale.X, 3);
    }

    [Fact]
    public void The_scanner_keeps_to_the_middle_line_follows_the_height_and_stays_where_let_go()
    {
        using var stage = new ApplicatorStage(Xray, "Scanner");
        stage.Press();
        // Well off the middle in both directions: X must be ignored (8 becomes 0) while Y must be
        // followed (2.5 stays 2.5).
        var edge = new Vector3(8f, 2.5f, 0);
        stage.MoveTo(edge);
        Assert.Equal(0f, stage.Tool.WorldPosition.X, 3);
        Assert.Equal(2.5f, stage.Tool.WorldPosition.Y, 2);
        stage.Release();
        // The same place as before the release, where other tools would have sprung home.
        Assert.Equal(0f, stage.Tool.WorldPosition.X, 3);
        Assert.Equal(2.5f, stage.Tool.WorldPosition.Y, 2);
        Assert.Equal("began,ended", string.Join(",", stage.Events));
    }

    [Theory]
    [InlineData("Chemical", "Jar")]
    [InlineData("Capsule", "Mouth")]
    public void A_lab_tool_that_touches_its_target_stops_there_and_the_drag_ends_without_its_end_steps(string tag, string target)
    {
        using var stage = new ApplicatorStage(Lab, tag, target);
        stage.Press();
        // Sixteen steps instead of the usual eight make each move shorter, so the tool is caught
        // nearer the edge of its target.
        stage.MoveTo(stage.Target.WorldPosition, steps: 16);
        var touchedAt = stage.Tool.WorldPosition;
        Assert.NotEqual(stage.Target.WorldPosition.X, touchedAt.X, 2); // it stopped on first contact, short of the middle
        // Contact switches off both the listener and the collider, so the pointer moves and the
        // release below find a tool that no longer answers.
        Assert.False(stage.Listener.Enabled);
        Assert.False(stage.ColliderOn);
        stage.MoveTo(stage.AwayPoint);
        stage.Release();
        stage.Game.Frames(3);
        // Compared exactly: neither the pointer moving on nor the release may shift the tool or
        // send it home.
        Assert.Equal(touchedAt, stage.Tool.WorldPosition);
        // Showing the shadow again belongs to the end of a drag, which does not run after a
        // contact, so it stays hidden.
        Assert.False(stage.ShadowShown);
        // Counted by name because a Capsule also raises "began" before it, while a Chemical does
        // not.
        Assert.Equal(1, stage.Events.Count(e => e == "entered"));
        Assert.DoesNotContain("ended", stage.Events);
    }

    [Fact]
    public void A_laser_gun_leaving_a_pimple_hides_its_first_child_in_any_scene()
    {
        using var stage = new ApplicatorStage(null, "LaserGun", "Pimple");
        var light = stage.Tool.GetChild(0);
        stage.Press();
        stage.MoveTo(stage.Target.WorldPosition);
        // Still on while the gun is over the pimple, which ties the hiding to leaving and not to
        // the pick-up or the first contact.
        Assert.True(light.ActiveSelf);
        stage.MoveTo(stage.AwayPoint);
        Assert.False(light.ActiveSelf);
    }

    [Fact]
    public void A_pick_up_freezes_the_tools_own_tween_and_the_tool_springs_back_to_its_recorded_home()
    {
        using var stage = new ApplicatorStage(Lab, "Chemical");
        // Recorded before the tween starts. By the pick-up the tool has drifted about 0.75 (a
        // quarter of 3 units), so returning here differs from returning to where it was picked up.
        var home = stage.Tool.WorldPosition;
        var light = stage.Tool.GetChild(0);
        stage.Game.Scene.Tweens.MoveTo(stage.Tool, new TweenArgs().Add("x", home.X + 3f).Add("time", 2f).Add("easetype", EaseType.linear));
        stage.Game.Scene.Tweens.ScaleTo(light, new TweenArgs().Add("scale", new Vector3(2f)).Add("time", 1f).Add("easetype", EaseType.linear));
        stage.Game.Advance(0.5f);
        stage.Press();
        stage.MoveTo(stage.AwayPoint);
        var held = stage.Tool.WorldPosition;
        stage.Hold(30);
        // The tween had about 1.5 s left at the pick-up, so it would show as movement during these
        // 30 frames if it still ran.
        Assert.Equal(held, stage.Tool.WorldPosition);
        stage.Release();
        // Longer than what was left of either tween: a tool tween that resumed would finish 3
        // units away from home, and the child's has time to reach its full scale of 2.
        stage.Game.Advance(2f);
        Assert.Equal(home.X, stage.Tool.WorldPosition.X, 3);
        Assert.Equal(2f, light.LocalScale.X, 3); // the children's tweens run on
    }
}

/*
 * Plays the feeding part of the medicine lab, where a capsule and a syrup go to the patient's
 * mouth in either order, and checks sprites, sounds and screens against the clock. AtFeeding mixes
 * the medicine and stops at the tray; FeedSeen then gives a dose and returns the moment it touched
 * the mouth. Later checks are offsets from that moment, often in pairs just before and just after
 * an expected change, so they have to run forward in time. Sound counts add up over the whole
 * game, which is why some are compared with a count taken earlier.
 */
using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

public class ChemicalViewFeedingTests
{
    private const string CapsulePath = "MedicineEatingScreen/CapsuleSlot/Capsule";
    private const string SyrupPath = "MedicineEatingScreen/SyrupSlot/Syrup";

    /// <summary>Orange made (beakers 0 and 1), the feeding tray on show.</summary>
    private static TestDriver AtFeeding(int character = 0)
    {
        var game = LabFixture.Open(2, character);
        game.Pour(0);
        game.Pour(1);
        // Time for the good mix to give way to the tray; the assertion stops a test that would
        // otherwise feed too early.
        game.Advance(2.1f);
        Assert.True(game.Node("MedicineEatingScreen").ActiveSelf);
        return game;
    }

    /// <summary>
    /// The name is used in node paths and sprite paths alike, so it must match both.
    /// </summary>
    private static string Who(int character) => character == 0 ? "Boy" : "Girl";

    // Sparkle bursts standing on the patient's mouth.
    private static int Bursts(TestDriver game, string mouth = "Boy/Mouth")
    {
        var at = game.Node(mouth).WorldPosition;
        // The sound count cannot tell where a sparkle was, so this looks for live bursts within
        // 0.001 of the mouth. They are scene roots, so their local position is their world
        // position.
        return game.Scene.Roots.Count(r => r.Name == "Sparkle" && r.IsAlive && r.ActiveSelf && Vector3.Distance(r.LocalPosition, at) < 1e-3f);
    }

    [Fact]
    public void The_capsule_first_then_the_syrup_ends_happily_and_goes_back_to_the_selection_by_itself()
    {
        using var game = AtFeeding();
        var mouth = "Boy/Mouth";
        // Taken before the first dose, because making the medicine may already have played this
        // sound.
        int sparkles = game.Audio.CountOf("Sparkle");
        double t = game.FeedSeen(CapsulePath, mouth);
        Assert.Equal(1, game.Lab().MedicineCounter);
        // The checks at 0.45 s and 0.55 s enclose the swallow, about half a second after the
        // touch.
        game.AdvanceTo(t + 0.45);
        Assert.True(game.Node(CapsulePath).ActiveSelf);
        Assert.True(game.Node(CapsulePath).LocalScale.X < 0.5f); // it shrinks on the way in
        game.AdvanceTo(t + 0.55);
        Assert.False(game.Node(CapsulePath).ActiveSelf);
        Assert.Equal(1, game.Audio.CountOf("Gulp"));
        Assert.Equal(sparkles + 1, game.Audio.CountOf("Sparkle"));
        Assert.Equal(1, Bursts(game));
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite(mouth));
        // With one dose still to come the mouth closes again; after the last dose it stays open
        // until the smile.
        game.AdvanceTo(t + 0.7);
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite(mouth));

        double u = game.FeedSeen(SyrupPath, mouth);
        var syrup = game.Node(SyrupPath);
        game.AdvanceTo(u + 0.7);
        Assert.True(game.Node(SyrupPath + "/Cap").ActiveSelf);
        game.AdvanceTo(u + 0.8);
        Assert.False(game.Node(SyrupPath + "/Cap").ActiveSelf);
        // The angle is read as 288 degrees, which Signed turns into -72.
        Assert.Equal(-72f, Signed(syrup.LocalEulerAngles.Z), 1);
        Assert.Equal(0, game.Audio.CountOf("Drop"));
        game.AdvanceTo(u + 1.0);
        Assert.Equal(1, game.Audio.CountOf("Drop"));
        Assert.Equal(0.7f, game.Node(SyrupPath + "/Drop").LocalScale.X, 2);
        game.AdvanceTo(u + 1.55);
        Assert.False(game.Node(SyrupPath + "/Drop").ActiveSelf);
        Assert.Equal(2, game.Audio.CountOf("Gulp"));
        Assert.Equal(sparkles + 1, game.Audio.CountOf("Sparkle")); // the second dose brings the happy ending instead
        game.AdvanceTo(u + 1.7);
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite(mouth));
        game.AdvanceTo(u + 1.8); // 0.25 s after the drop fell, the bottle still tipping back at the mouth
        Assert.Equal("ChemicalView/Mouth/Happy", game.Sprite(mouth));
        Assert.Equal(sparkles + 2, game.Audio.CountOf("Sparkle"));
        // The first dose's burst is still alive, so both are counted.
        Assert.Equal(2, Bursts(game));
        Assert.True(Signed(syrup.LocalEulerAngles.Z) < -30f);
        LabFixture.Near(game.Node("SyrupEndPoint").WorldPosition, syrup.WorldPosition);
        // The cap is back on between 2.45 s and 2.55 s, when the bottle has returned to its start.
        game.AdvanceTo(u + 2.45);
        Assert.False(game.Node(SyrupPath + "/Cap").ActiveSelf);
        game.AdvanceTo(u + 2.55);
        LabFixture.Near(game.Node("SyrupStartPoint").WorldPosition, syrup.WorldPosition);
        Assert.True(game.Node(SyrupPath + "/Cap").ActiveSelf);
        Assert.True(syrup.Parent!.GetComponent<Image>()!.Enabled);
        Assert.False(syrup.GetComponent<WardPals.Game.Kit.ApplicatorListener>()!.Enabled); // given once

        // The drop is swallowed at about 1.5 s and the smile follows 0.25 s later. The ending is
        // timed from this smile, not from the touch.
        double happy = u + 1.75;
        game.AdvanceTo(happy + 1.45);
        Assert.False(game.Node("PerfectPopUp").ActiveSelf);
        game.AdvanceTo(happy + 1.55);
        Assert.True(game.Node("PerfectPopUp").ActiveSelf);
        Assert.Equal(2, game.Audio.CountOf("Tada")); // the good job's, then the perfect's
        game.AdvanceTo(happy + 1.85);
        Assert.Equal(1f, game.Node("PerfectPopUp").LocalScale.X, 3);
        game.AdvanceTo(happy + 2.45);
        Assert.Equal(0, game.Interstitials());
        // The ad is due just after 2.45 s, so a few single frames are enough to bring it up.
        game.Frames(6);
        Assert.Equal(1, game.Interstitials());
        game.CloseInterstitial();
        // An unchanged click count at the end shows that the game left the room without a button
        // press.
        int clicks = game.Audio.CountOf("ButtonClick");
        game.AdvanceTo(happy + 3.45);
        Assert.Equal("ChemicalView", game.Screen());
        game.AdvanceTo(happy + 3.6);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(GameScene.LEVELSELECTION, game.Top());
        Assert.Equal(clicks, game.Audio.CountOf("ButtonClick"));
    }

    [Fact]
    public void The_syrup_first_then_the_capsule_ends_happily_a_quarter_second_after_the_swallow()
    {
        using var game = AtFeeding();
        var mouth = "Boy/Mouth";
        int sparkles = game.Audio.CountOf("Sparkle");
        double u = game.FeedSeen(SyrupPath, mouth);
        game.AdvanceTo(u + 1.55);
        Assert.Equal(1, game.Audio.CountOf("Gulp"));
        Assert.Equal(sparkles + 1, game.Audio.CountOf("Sparkle"));
        // At this same offset the mouth was still open when the syrup was the second dose; as the
        // first dose it lets the mouth rest.
        game.AdvanceTo(u + 1.7);
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite(mouth));
        // Waits until the bottle is back with its cap on, so the two doses do not overlap.
        game.AdvanceTo(u + 2.6);
        Assert.True(game.Node(SyrupPath + "/Cap").ActiveSelf);

        double t = game.FeedSeen(CapsulePath, mouth);
        game.AdvanceTo(t + 0.55);
        Assert.Equal(2, game.Audio.CountOf("Gulp"));
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite(mouth));
        game.AdvanceTo(t + 0.7);
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite(mouth));
        game.AdvanceTo(t + 0.8);
        Assert.Equal("ChemicalView/Mouth/Happy", game.Sprite(mouth));
        Assert.Equal(sparkles + 2, game.Audio.CountOf("Sparkle"));
        Assert.Equal(2, game.Lab().MedicineCounter);
        // The smile comes at t + 0.75, the swallow at 0.5 s plus a quarter second, and the ending
        // then keeps the same offsets as with the syrup last.
        game.AdvanceTo(t + 0.75 + 2.45);
        Assert.Equal(0, game.Interstitials());
        game.Frames(6);
        Assert.Equal(1, game.Interstitials());
        game.CloseInterstitial();
        game.AdvanceTo(t + 0.75 + 3.6);
        Assert.Equal("LevelSelection", game.Screen());
    }

    [Theory]
    [InlineData(CapsulePath)]
    [InlineData(SyrupPath)]
    public void A_dose_let_go_away_from_the_mouth_springs_back_and_the_mouth_rests_again(string dose)
    {
        using var game = AtFeeding();
        var tool = game.Node(dose);
        var home = tool.WorldPosition;
        var shadow = tool.Parent!.GetComponent<Image>()!;
        // Carries the dose to the sample card and keeps the pointer down; false means that it
        // never touched the mouth on the way. The open mouth and the hidden shadow can be seen
        // only while it is held.
        Assert.False(game.CarryUntilTouch(tool, game.Node("SampleCard").WorldPosition, release: false));
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite("Boy/Mouth"));
        Assert.False(shadow.Enabled);
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        // Compared without tolerance: one frame after the release the dose must be exactly home,
        // not on its way.
        Assert.Equal(home, tool.WorldPosition);
        Assert.True(shadow.Enabled);
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite("Boy/Mouth"));
        Assert.Equal(0, game.Lab().MedicineCounter);
        Assert.Equal(0, game.Audio.CountOf("Gulp"));
        // A missed drop must not use up the dose, so it is given properly afterwards.
        game.FeedSeen(dose, "Boy/Mouth");
        Assert.Equal(1, game.Lab().MedicineCounter);
    }

    [Fact]
    public void After_the_first_dose_the_mouth_closes_even_while_the_other_dose_is_carried()
    {
        using var game = AtFeeding();
        double t = game.FeedSeen(CapsulePath, "Boy/Mouth");
        game.AdvanceTo(t + 0.5);
        var syrup = game.Node(SyrupPath);
        // Only four steps, so that the syrup is in hand before the capsule's closing of the mouth
        // falls due. That closing wins over the carried dose, as the check at 0.7 s shows.
        Assert.False(game.CarryUntilTouch(syrup, game.Node("SampleCard").WorldPosition, release: false, steps: 4));
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite("Boy/Mouth"));
        game.AdvanceTo(t + 0.7);
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite("Boy/Mouth"));
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_patient_smiles_with_their_own_happy_eyes(int character)
    {
        using var game = AtFeeding(character);
        var who = Who(character);
        // 1 - character gives the other patient: 0 becomes 1, the girl, and 1 becomes 0, the boy.
        var other = Who(1 - character);
        Assert.True(game.Node(who).ActiveSelf);
        Assert.False(game.Node(other).ActiveSelf);
        Assert.Equal($"ChemicalView/{who}/SadEye", game.Sprite(who + "/Body/Eyes")); // poorly until both doses are in
        game.Feed("Capsule");
        game.Advance(0.8f);
        Assert.Equal($"ChemicalView/{who}/SadEye", game.Sprite(who + "/Body/Eyes"));
        double u = game.Feed("Syrup");
        game.AdvanceTo(u + 1.8);
        Assert.Equal("ChemicalView/Mouth/Happy", game.Sprite(who + "/Mouth"));
        Assert.Equal($"ChemicalView/{who}/HappyEye", game.Sprite(who + "/Body/Eyes"));
        Assert.Equal($"ChemicalView/{who}/HappyEyeClose", game.Sprite(who + "/Body/Eyes/EyesClosed"));
        // The hidden patient must keep the resting mouth and sad eyes, so a change applied to both
        // would fail here.
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite(other + "/Mouth"));
        Assert.Equal($"ChemicalView/{other}/SadEye", game.Sprite(other + "/Body/Eyes"));
        var mouth = game.Node(who + "/Mouth");
        // The happy picture may differ in size from the resting one, so the node must have taken
        // the new picture's own size.
        Assert.Equal(mouth.GetComponent<Image>()!.sprite!.NativeSize, mouth.Size);
    }

    /// <summary>
    /// Turns an angle of 0 to 360 into a signed one, so that a tilt to the other side reads as
    /// negative: 288 becomes -72, while 180 and below stay as they are.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}

/// <summary>
/// Picks the dose up twice: first a short drag that is let go, to see the mouth open and rest
/// again, then the real feeding.
/// </summary>
internal static class FeedingSteps
{
    /// <summary>Feeds a dose, checking on the way that the mouth opened for it; returns when it touched.</summary>
    public static double FeedSeen(this TestDriver game, string dosePath, string mouth)
    {
        var tool = game.Node(dosePath);
        var target = game.Node(mouth.Replace("/Mouth", "/MouthTarget")).WorldPosition;
        game.Scene.Input.PointerDown(game.ScreenPointOf(tool));
        game.Frames(1);
        // A move of 20 pixels turns the press into a drag but ends well before the mouth, so the
        // release gives no dose. Each pointer step gets its own frame for the game to react.
        game.Scene.Input.PointerMove(game.ScreenPointOf(tool) + new Vector2(20, 0));
        game.Frames(1);
        Assert.Equal("ChemicalView/Mouth/Open", game.Sprite(mouth));
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        Assert.Equal("ChemicalView/Mouth/Resting", game.Sprite(mouth));
        // A path that does not end in "Capsule" is fed as the syrup.
        return game.Feed(dosePath.EndsWith("Capsule") ? "Capsule" : "Syrup");
    }
}

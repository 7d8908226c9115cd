/*
 * Drives the mixing lab through a fixture that fixes which medicine is asked for, pours beakers
 * into the jar and checks what is shown, heard and unlocked at given moments. Pouring helpers
 * either run a pour through or return the time it began; the tests add offsets to that time and
 * look just before and just after an event to pin it down. A pour takes about 3.1 s, and the
 * result of the second one leads to the feeding or to a new try. The remaining tests cover
 * dragging, drawing order, locking and leaving early.
 */
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

public class ChemicalViewMixingTests
{
    /// <summary>
    /// Indexed by target id, and used as the last part of the sprite paths for the sample and the
    /// capsule, so the order must match the ids the lab draws.
    /// </summary>
    private static readonly string[] Names = { "green", "lightblue", "orange", "pink", "purple" };
    /// <summary>
    /// Same index as Names: the colour both jar layers and the syrup drop take once the right pair
    /// is in.
    /// </summary>
    private static readonly string[] Mixed = { "#60BF51", "#31EBF6", "#F67731", "#F274F6", "#8A34E4" };
    /// <summary>
    /// Indexed by beaker number, 0 to 3: the colour one pour gives its own layer before any mixing.
    /// </summary>
    private static readonly string[] Beakers = { "#FFD84A", "#F2554B", "#3D7BFF", "#F7F7FA" };

    /// <summary>
    /// Sparkle bursts are looked for among the scene's roots, not under the lab. Dead or inactive
    /// ones are left out, so a burst that has finished is not counted.
    /// </summary>
    private static List<SceneNode> Bursts(WardPals.Game.Testing.TestDriver game) =>
        game.Scene.Roots.Where(r => r.Name == "Sparkle" && r.IsAlive && r.ActiveSelf).ToList();

    /// <summary>
    /// The ten rows are five recipes, each in both orders. Target 4, for example, passes with
    /// beakers 1 and 2 whichever goes first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(1, 2, 3)]
    [InlineData(1, 3, 2)]
    [InlineData(2, 0, 1)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 1, 3)]
    [InlineData(3, 3, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(4, 2, 1)]
    public void The_passing_pair_in_either_order_makes_the_medicine_and_opens_the_feeding(int target, int first, int second)
    {
        using var game = LabFixture.Open(target);
        Assert.Equal("ChemicalView/Chemicals/" + Names[target], game.Sprite("SampleCard/Sample"));
        game.Pour(first);
        double t = game.PourInto(second);
        // The result falls at t + 3.1, when the second beaker is home. Looking at 3.05 and again
        // at 3.15 proves that the pop-up is tied to that moment and not to the drop.
        game.AdvanceTo(t + 3.05);
        Assert.False(game.Node("GoodJobPopUp").ActiveSelf);
        game.AdvanceTo(t + 3.15); // home: the result
        var colour = LabFixture.Hex(Mixed[target]);
        Assert.Equal(colour, game.Colour("Jar/Layer0"));
        Assert.Equal(colour, game.Colour("Jar/Layer1"));
        Assert.Equal(colour, game.Colour("MedicineEatingScreen/SyrupSlot/Syrup/Drop"));
        Assert.Equal(1, game.Audio.CountOf("Sparkle"));
        Assert.Equal(1, game.Audio.CountOf("Tada"));
        var burst = Assert.Single(Bursts(game));
        // The burst is a root, so its local position is its world position and can be compared
        // with the explosion's.
        Assert.Equal(game.Node("Explosion").WorldPosition.X, burst.LocalPosition.X, 3);
        Assert.True(game.Node("GoodJobPopUp").ActiveSelf);
        game.AdvanceTo(t + 3.1 + 0.5);
        Assert.True(game.Node("GoodJobPopUp").LocalScale.X < 0.1f, "the pop-up waits half a second before it grows");
        game.AdvanceTo(t + 3.1 + 0.8);
        Assert.Equal(1f, game.Node("GoodJobPopUp").LocalScale.X, 3);
        Assert.False(game.Node("MedicineEatingScreen").ActiveSelf);
        // The feeding replaces the pop-up 2 s after the result, so this looks at t + 5.15, just
        // past it.
        game.AdvanceTo(t + 3.1 + 2.05);
        Assert.True(game.Node("MedicineEatingScreen").ActiveSelf);
        Assert.False(game.Node("GoodJobPopUp").ActiveSelf);
        Assert.Equal("ChemicalView/Capsules/" + Names[target], game.Sprite("MedicineEatingScreen/CapsuleSlot/Capsule"));
        Assert.False(game.Node("Explosion").ActiveSelf);
        Assert.Equal(0, game.Interstitials());
        // The two beakers that were not used are locked as well, so nothing can be poured once the
        // medicine is made.
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(game.Holder(i).GetComponent<ApplicatorListener>()!.Enabled));
    }

    [Theory]
    [InlineData(4, 0, 3)] // adds up to purple's sum, yet yellow is in it
    [InlineData(4, 3, 0)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 3)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 0, 2)]
    public void A_wrong_pair_blows_the_jar_into_a_puff_asks_for_an_interstitial_and_offers_a_new_try(int target, int first, int second)
    {
        using var game = LabFixture.Open(target);
        game.Pour(first);
        double t = game.PourInto(second);
        game.AdvanceTo(t + 3.15);
        // The later waits count from the failure, not from the drop: 3.1 s for the pour, then the
        // pop-up's own half second.
        double failed = t + 3.1;
        Assert.True(game.Node("Explosion").ActiveSelf);
        Assert.Equal(1, game.Audio.CountOf("Explosion"));
        Assert.Equal(0, game.Audio.CountOf("Sparkle"));
        Assert.False(game.Node("GoodJobPopUp").ActiveSelf);
        // On a miss the layers keep the colours of their own beakers in the order poured; only a
        // right pair recolours both.
        Assert.Equal(LabFixture.Hex(Beakers[first]), game.Colour("Jar/Layer0"));
        Assert.Equal(LabFixture.Hex(Beakers[second]), game.Colour("Jar/Layer1"));
        game.AdvanceTo(failed + 0.45);
        Assert.False(game.Node("TryAgainPopUp").ActiveSelf);
        game.AdvanceTo(failed + 0.55);
        Assert.True(game.Node("TryAgainPopUp").ActiveSelf);
        Assert.Equal(1, game.Audio.CountOf("Failed"));
        // The interstitial comes after the pop-up. None is counted at 0.7 s, and a few more frames
        // bring exactly one.
        game.AdvanceTo(failed + 0.7);
        Assert.Equal(0, game.Interstitials());
        game.Frames(6);
        Assert.Equal(1, game.Interstitials());
        game.CloseInterstitial();
        game.Advance(0.1f);
        Assert.Equal(1f, game.Node("TryAgainPopUp").LocalScale.X, 3);
        game.AdvanceTo(failed + 1.2);
        Assert.Equal("ChemicalView/Explosion/7", game.Sprite("Explosion")); // the last frame stays
        // Nothing moves on by itself after a miss: five idle seconds must leave the child on this
        // screen.
        game.Advance(5f);
        Assert.Equal("ChemicalView", game.Screen());
        Assert.False(game.Node("MedicineEatingScreen").ActiveSelf);
    }

    [Fact]
    public void Try_again_gives_a_fresh_lab_with_a_newly_drawn_target()
    {
        // The first lab asks for target 4, which beakers 0 and 3 do not make. The closing 2 comes
        // back below as the target of the second lab, orange.
        using var game = LabFixture.Open(4, 0, 2);
        // Kept so that the old screen can be proved destroyed; a lab merely reset in place would
        // fail here.
        var first = game.Find("ChemicalView");
        game.Pour(0);
        game.Pour(3);
        // The same wait as in the wrong-pair test, so that the interstitial has come and can be
        // closed before the button is pressed.
        game.Advance(0.7f);
        game.Frames(6);
        game.CloseInterstitial();
        int clicks = game.Audio.CountOf("ButtonClick");
        Assert.True(game.Tap("ChemicalView/TryAgainPopUp/Button"));
        game.Advance(0.3f);
        Assert.True(first.IsDestroyed);
        Assert.True(game.Manager<GameManager>()!.isLevelRestarted);
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        Assert.Equal(GameScene.CHEMICALVIEW, game.Top());
        // The lab is fetched only after the restart, because the earlier view went with its
        // screen.
        var lab = game.Lab();
        Assert.Equal(2, lab.FinalChemicalId);
        Assert.Equal("ChemicalView/Chemicals/orange", game.Sprite("SampleCard/Sample"));
        Assert.Equal(0, lab.TurnCounter);
        Assert.False(game.Node("Explosion").ActiveSelf);
        Assert.False(game.Node("TryAgainPopUp").ActiveSelf);
        Assert.False(game.Node("Jar/Layer0").ActiveSelf);
        Assert.True(game.Node("Tutorial").ActiveSelf);
        Assert.True(game.Tap("ChemicalView/Tutorial/Close"));
        game.Advance(0.4f);
        // Orange's pair, 1 and 0, must pass here, which shows that the new target is the one
        // really judged and that the failed try left nothing behind.
        game.Pour(1);
        game.Pour(0);
        game.Advance(0.2f);
        Assert.True(game.Node("GoodJobPopUp").ActiveSelf);
    }

    [Fact]
    public void A_beaker_let_go_away_from_the_jar_is_home_at_once_with_its_shadow_and_nothing_else_changes()
    {
        using var game = LabFixture.Open(0);
        var holder = game.Holder(1);
        var home = holder.WorldPosition;
        // The shadow is the image on the beaker's own node. The holder that is dragged sits below
        // that node, so the shadow can be switched off without hiding the glass.
        var shadow = game.Node("Beaker1").GetComponent<Image>()!;
        var away = game.Node("SampleCard").WorldPosition + new Vector3(0, -2.2f, 0);
        // False means that the carry never touched the jar. The pointer stays down, so the state
        // in mid-drag can be checked before the release.
        Assert.False(game.CarryUntilTouch(holder, away, release: false));
        Assert.False(shadow.Enabled);
        Assert.Equal(away.X, holder.WorldPosition.X, 2);
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        // One frame and an exact comparison: the holder jumps home, and a gliding return would
        // fail here.
        Assert.Equal(home, holder.WorldPosition);
        Assert.True(shadow.Enabled);
        Assert.Equal(1, game.Audio.CountOf("LightButtonClick"));
        // Longer than a whole pour of 3.1 s, so a pour wrongly begun would have counted its turn,
        // sounded and filled a layer by now.
        game.Advance(4f);
        Assert.Equal(0, game.Lab().TurnCounter);
        Assert.Equal(0, game.Audio.CountOf("Liquid"));
        Assert.False(game.Node("Jar/Layer0").ActiveSelf);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(game.Holder(i).GetComponent<ApplicatorListener>()!.Enabled));
    }

    /// <summary>Where a node's pictures first come in this frame's drawing order.</summary>
    private static int DrawnAt(WardPals.Game.Testing.TestDriver game, SceneNode node) =>
        game.Scene.Draw.Build().Items.FindIndex(i => i.Node != null && (i.Node == node || i.Node.Path.StartsWith(node.Path + "/")));

    [Fact]
    public void A_beaker_held_is_drawn_over_the_beakers_beside_it_and_goes_back_among_them_when_let_go()
    {
        using var game = LabFixture.Open(0);
        var held = game.Holder(0);
        var last = game.Holder(3);
        Assert.True(DrawnAt(game, held) < DrawnAt(game, last));
        var over = last.WorldPosition + new Vector3(0, 0.3f, 0); // over the rightmost beaker, away from the jar
        Assert.False(game.CarryUntilTouch(held, over, release: false));
        Assert.True(DrawnAt(game, held) > DrawnAt(game, last), "the held beaker is drawn on top");
        // Drawing order and touch order have to agree: where the two beakers overlap, a press must
        // reach the one seen on top.
        var hit = game.Scene.Input.HitTest(game.ScreenPointOf(held));
        Assert.True(hit != null && hit.Path.StartsWith(held.Path), "a press there finds the held beaker, not the one below");
        game.Scene.Input.PointerUp(game.Scene.Input.PointerPosition);
        game.Frames(1);
        Assert.True(DrawnAt(game, held) < DrawnAt(game, game.Holder(1)), "let go, it is back in its place in the order");
    }

    [Fact]
    public void A_pour_runs_on_time_and_fills_the_jar_layer_by_layer_in_the_beakers_colours()
    {
        using var game = LabFixture.Open(1);
        var reading = game.Node("Jar/Reading");
        double t = game.PourInto(2);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(game.Holder(i).GetComponent<ApplicatorListener>()!.Enabled));
        game.AdvanceTo(t + 0.45);
        // The reading rests at index 1 among its siblings, becomes the last of them at about 0.5
        // s, when the beaker arrives, and is back at 1 at about 1.6 s, when the layer shows.
        Assert.Equal(1, reading.SiblingIndex);
        game.AdvanceTo(t + 0.55);
        Assert.Equal(reading.Parent!.ChildCount - 1, reading.SiblingIndex);
        LabFixture.Near(game.Node("BeakerEndPoint").WorldPosition, game.Holder(2).WorldPosition);
        // The sound starts about 0.1 s after the beaker arrives: silent at 0.55, counted once at
        // 0.65.
        Assert.Equal(0, game.Audio.CountOf("Liquid"));
        game.AdvanceTo(t + 0.65);
        Assert.Equal(1, game.Audio.CountOf("Liquid"));
        Assert.Equal("ChemicalView/Beaker/Tip0", game.Sprite("Beaker2/Holder/Glass"));
        Assert.Equal("ChemicalView/Beaker/Pour0", game.Sprite("Beaker2/Holder/Glass/Liquid"));
        game.AdvanceTo(t + 1.55);
        Assert.Equal("ChemicalView/Beaker/Tip5", game.Sprite("Beaker2/Holder/Glass"));
        Assert.Equal("ChemicalView/Beaker/Pour9", game.Sprite("Beaker2/Holder/Glass/Liquid"));
        Assert.False(game.Node("Jar/Layer0").ActiveSelf);
        game.AdvanceTo(t + 1.65);
        Assert.Equal(1, reading.SiblingIndex);
        Assert.True(game.Node("Jar/Layer0").ActiveSelf);
        Assert.False(game.Node("Jar/Layer1").ActiveSelf);
        Assert.Equal(LabFixture.Hex(Beakers[2]), game.Colour("Jar/Layer0"));
        Assert.False(game.Node("Beaker2/Holder/Glass/Liquid").ActiveSelf);
        game.AdvanceTo(t + 2.55);
        LabFixture.Near(game.Node("BeakerEndPoint").WorldPosition, game.Holder(2).WorldPosition); // waits a second to leave
        Assert.Equal("ChemicalView/Beaker/Back5", game.Sprite("Beaker2/Holder/Glass"));
        game.AdvanceTo(t + 3.15);
        LabFixture.Near(game.Node("BeakerStart2").WorldPosition, game.Holder(2).WorldPosition);
        Assert.False(game.Node("Beaker2").GetComponent<Image>()!.Enabled); // its shadow stays away: it is used up
        // Only the used beaker, number 2, stays locked; the other three are freed when the pour is
        // over.
        Assert.Equal(new[] { true, true, false, true }, Enumerable.Range(0, 4).Select(i => game.Holder(i).GetComponent<ApplicatorListener>()!.Enabled));

        double u = game.PourInto(3);
        game.AdvanceTo(u + 1.65);
        // The second pour fills the layer above and must leave the first one's colour alone until
        // the result.
        Assert.Equal(LabFixture.Hex(Beakers[2]), game.Colour("Jar/Layer0"));
        Assert.True(game.Node("Jar/Layer1").ActiveSelf);
        Assert.Equal(LabFixture.Hex(Beakers[3]), game.Colour("Jar/Layer1"));
    }

    [Fact]
    public void The_first_beaker_is_locked_after_its_pour_and_no_beaker_moves_during_a_pour()
    {
        using var game = LabFixture.Open(0);
        double t = game.PourInto(0);
        // One second in is well inside the pour, when the other beakers are locked too, so the
        // drag of beaker 1 has to be refused.
        game.AdvanceTo(t + 1f);
        var during = game.Holder(1).WorldPosition;
        Assert.False(game.CarryUntilTouch(game.Holder(1), game.Node("Jar").WorldPosition));
        Assert.Equal(during, game.Holder(1).WorldPosition);
        game.AdvanceTo(t + 3.2);

        var home = game.Holder(0).WorldPosition;
        // The same drag after the pour tests the other lock: the beaker is home again but used up.
        Assert.False(game.CarryUntilTouch(game.Holder(0), game.Node("Jar").WorldPosition));
        Assert.Equal(home, game.Holder(0).WorldPosition);
        game.Advance(3.5f);
        Assert.Equal(1, game.Lab().TurnCounter);
        Assert.Equal(1, game.Audio.CountOf("Liquid"));

        // Beaker 2 completes target 0 as the second turn, so the refused drags neither took up a
        // turn nor spoilt the mix.
        game.Pour(2);
        game.Advance(0.1f);
        Assert.Equal(2, game.Lab().TurnCounter);
        Assert.True(game.Node("GoodJobPopUp").ActiveSelf);
    }

    [Fact]
    public void Leaving_by_home_during_a_pour_ends_it_but_the_liquid_sound_already_asked_for_still_plays()
    {
        using var game = LabFixture.Open(0);
        // The settings panel is opened before the pour, so that Home can be tapped at an exact
        // moment within it.
        Assert.True(game.Tap("ChemicalView/SettingsPanel/Settings"));
        game.Advance(0.3f);
        double t = game.PourInto(0);
        // At 0.52 s the beaker has arrived but the sound, due at about 0.6, has not been heard. It
        // is counted 0.1 s later, with the lab already left.
        game.AdvanceTo(t + 0.52);
        Assert.True(game.Tap("ChemicalView/SettingsPanel/Home"));
        game.Advance(0.1f);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(1, game.Audio.CountOf("Liquid"));
        game.Advance(0.2f);
        Assert.Equal(1, game.Interstitials()); // the home button's own, 0.15 s after
        game.CloseInterstitial();
        // Runs past the time at which the pour would have ended, so any step that outlived the lab
        // would show as a second sound, another screen or a warning.
        game.Advance(4f);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(1, game.Audio.CountOf("Liquid"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= WardPals.Platform.Diagnostics.LogLevel.Warning);
    }
}

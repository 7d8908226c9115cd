/*
 * Checks the germ hunt's waves, its count to ten, the finish, the "oops" pop-up, the way home and
 * the handling of missing template parts. Tests of the full template open a GermHunt, either at
 * the tutorial or one second into the first wave. They then tap nodes, advance game time and read
 * the view's state, the played clips and the log. Timing rests on the recorded start of germ
 * voices, since one opens each wave. Waves and taps must alternate, because a tapped germ stays
 * shrunk until the next wave restores it. The last class calls the view's methods directly on a
 * template with parts left out.
 */
using WardPals.Tests.Screens;
using System.Numerics;
using WardPals.Game.Minigames;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.UI;
using WardPals.Platform.Hosting;
using WardPals.Tests.Kit;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>The germ hunt played through its real template with taps and game time.</summary>
public class VirusViewTests
{
    private static string SpriteOf(GermHunt hunt, string path) => hunt.Node(path).GetComponent<Image>()!.sprite!.Path;

    /// <summary>
    /// Runs once for each patient and follows the room from tutorial to cure. The hidden patient's
    /// sprites are checked too, so a face change applied to both figures would fail.
    /// </summary>
    [Theory]
    [InlineData(0, "Boy", "Girl")]
    [InlineData(1, "Girl", "Boy")]
    public void The_chosen_patient_zooms_in_opens_wide_and_smiles_with_its_own_pictures(int character, string shown, string hidden)
    {
        using var hunt = GermHunt.Open(character);
        Assert.Equal("VirusView", hunt.Driver.Manager<GameManager>()!.currentScene);
        Assert.True(hunt.Node(shown).ActiveSelf);
        Assert.False(hunt.Node(hidden).ActiveSelf);
        Assert.False(hunt.View.germScreen!.ActiveSelf); // the tutorial first: no germs yet

        // Fetched before the tap so the same node can be measured before and after the zoom.
        var figure = hunt.Node(shown);
        hunt.TapCross();
        hunt.Driver.Advance(1.4f);
        Assert.Equal(Vector3.One, figure.LocalScale); // the zoom waits 1.5 s
        // Now 2.6 s after the cross: 1.5 s of waiting plus 1 s of zoom ended at 2.5 s, so position
        // and scale are final.
        hunt.Driver.Advance(1.2f);
        Assert.Equal(3f, figure.LocalScale.X, 3);
        Assert.Equal(hunt.View.zoomEndPoint!.WorldPosition, figure.WorldPosition);
        Assert.Equal($"VirusView/{shown}/OpenMouth", SpriteOf(hunt, shown + "/Face/Mouth"));
        Assert.True(hunt.View.germScreen.ActiveSelf);

        // Brings the time since the cross to 4.2 s, one second past the first wave's start at 3.2
        // s.
        hunt.Driver.Advance(1.6f); // into the first wave
        // Five germs in each of two waves make the ten that cure. The 2.25 s after the first five
        // reaches the next wave, where the shrunken germs are back to be tapped again.
        for (int wave = 0; wave < 2; wave++)
        {
            hunt.TapRealGerms(5);
            hunt.Driver.Advance(2.25f);
        }
        // With the loop's last 2.25 s this is 3.25 s after the tenth germ: later than the happy
        // face at 1 s, earlier than the room's removal at 5 s.
        hunt.Driver.Advance(1f);
        Assert.Equal($"VirusView/{shown}/HappyEye", SpriteOf(hunt, shown + "/Face/Eyes"));
        Assert.Equal($"VirusView/{shown}/HappyEyeClose", SpriteOf(hunt, shown + "/Face/Eyes/Closed"));
        Assert.Equal($"VirusView/{shown}/HappyMouth", SpriteOf(hunt, shown + "/Face/Mouth"));
        Assert.Equal($"VirusView/{hidden}/SadEye", SpriteOf(hunt, hidden + "/Face/Eyes")); // the other patient is left alone
    }

    /// <summary>
    /// Pins the boundary on both sides: nine germs leave the waves scheduled, ten swap that
    /// schedule for the happy face, and eleven raise only the number.
    /// </summary>
    [Fact]
    public void Exactly_the_tenth_real_germ_cures_and_the_eleventh_changes_nothing()
    {
        using var hunt = GermHunt.Hunting();
        // Six here and three in the next wave give nine, one short of the cure.
        hunt.TapRealGerms(6);
        hunt.NextWave();
        hunt.TapRealGerms(3);
        Assert.Equal(9, hunt.View.GermCounter);
        Assert.True(hunt.View.IsInvoking(nameof(VirusView.SetGermsPosition)));
        Assert.False(hunt.View.IsInvoking(nameof(VirusView.ShowHappyFace)));

        // RealGerms filters by tag alone, so tapped germs stay in the sequence. Skipping three
        // passes over those already shrunk in this wave.
        var germs = hunt.RealGerms.Skip(3).ToList();
        hunt.Tap(germs[0]);
        Assert.Equal(10, hunt.View.GermCounter);
        Assert.False(hunt.View.IsInvoking(nameof(VirusView.SetGermsPosition)));
        Assert.True(hunt.View.IsInvoking(nameof(VirusView.ShowHappyFace)));

        hunt.Tap(germs[1]);
        Assert.Equal(11, hunt.View.GermCounter);
        // Long enough for the pop-up and its sound at about 3 s. A second finish started by the
        // eleventh germ would show here as a second "Tada" or "Sparkle".
        hunt.Driver.Advance(3.2f);
        Assert.Equal(1, hunt.CountPlayed("Tada"));
        Assert.Equal(1, hunt.CountPlayed("Sparkle"));
        Assert.True(hunt.View.goodJobPopUp!.ActiveSelf);
        Assert.Equal(2, hunt.WaveVoices().Count()); // no wave after the cure
    }

    /// <summary>
    /// Follows one wrong tap from the pop-up through a long pause to the retry, then completes the
    /// count to show that the four earlier germs were kept.
    /// </summary>
    [Fact]
    public void A_friend_among_the_germs_stops_the_waves_until_try_again_which_starts_one_at_once_and_keeps_the_count()
    {
        using var hunt = GermHunt.Hunting();
        // The ones nearest the middle, so that some are left beside the pop-up's card.
        foreach (var germ in hunt.RealGerms.OrderBy(g => MathF.Abs(g.WorldPosition.X)).Take(4).ToList()) hunt.Tap(germ);
        var friend = hunt.Friend;
        hunt.Tap(friend);
        double tappedAt = hunt.Now;
        Assert.Equal(4, hunt.View.GermCounter);
        Assert.Equal(5, hunt.CountPlayed("GermKilled")); // the friend sparkles and shrinks like a germ too...
        Assert.Equal(1, hunt.CountPlayed("Failed"));     // ...then the gentle "oops"
        Assert.True(hunt.View.tryAgainPopUp!.ActiveSelf);
        Assert.True(hunt.Driver.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial)));
        // Passes the 0.25 s delay of the ad request and lets the pop-up finish growing and the
        // friend finish shrinking.
        hunt.Driver.Advance(0.3f);
        Assert.Equal(Vector3.One, hunt.View.tryAgainPopUp.LocalScale);
        Assert.Equal(Vector3.Zero, friend.LocalScale);
        Assert.False(hunt.Driver.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial))); // asked for 0.25 s later

        // The count is taken before a 6 s wait, which is longer than the gap between waves, so a
        // wave still scheduled would raise it.
        int waves = hunt.WaveVoices().Count();
        hunt.Driver.Advance(6f);
        Assert.Equal(waves, hunt.WaveVoices().Count());
        Assert.All(hunt.View.germs, g => Assert.Equal(hunt.View.germEndPoint!.WorldPosition.Y, g.WorldPosition.Y, 4)); // resting at the top
        // Tapped germs have shrunk to zero and could not take a tap anyway, so they are left out.
        // The one farthest from the middle is the likeliest to lie clear of the card.
        var outside = hunt.View.germs.Where(g => g.LocalScale.X > 0).MaxBy(g => MathF.Abs(g.WorldPosition.X))!;
        // Without this check the refused tap below could simply mean that the card covers the
        // germ.
        Assert.True(MathF.Abs(outside.WorldPosition.X) > 4.5f, "a germ rests beside the pop-up's card");
        Assert.False(hunt.Driver.Tap(outside)); // while "oops" is up, nothing in the play area takes a tap
        Assert.Equal(4, hunt.View.GermCounter);
        Assert.Equal(1, hunt.CountPlayed("Failed"));
        Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Settings")); // the panel still does

        Assert.True(hunt.Driver.Tap("VirusView/TryAgainPopUp/Card/Button"));
        // Read straight after the tap, with no time advanced in between, so the new wave must come
        // from the button itself and not from a later repeat.
        Assert.Equal(waves + 1, hunt.WaveVoices().Count());
        Assert.True(hunt.LastWaveVoiceAt() > tappedAt + 6);
        Assert.False(hunt.View.tryAgainPopUp.ActiveSelf);
        Assert.Equal(Vector3.Zero, hunt.View.tryAgainPopUp.LocalScale);
        Assert.Equal(new Vector3(0.85f), friend.LocalScale); // back for the new wave
        Assert.Equal(4, hunt.View.GermCounter);

        hunt.Driver.Advance(2.3f);
        Assert.Equal(waves + 2, hunt.WaveVoices().Count()); // and the cycle runs again
        hunt.Driver.Advance(GermHunt.IntoWave);
        // Four germs from before the "oops" plus these six reach ten. Had the retry cleared the
        // count, it would stand at six.
        hunt.TapRealGerms(6);
        Assert.Equal(10, hunt.View.GermCounter);
        Assert.True(hunt.View.IsInvoking(nameof(VirusView.ShowHappyFace)));
    }

    /// <summary>
    /// Watches twelve waves for three rules: germs start at full size, no two share a point, and
    /// the points left over change between waves.
    /// </summary>
    [Fact]
    public void Every_wave_brings_every_germ_back_at_085_from_its_own_start_point_and_the_points_take_turns()
    {
        // The fixed seed gives the same shuffles on each run, so a failure can be repeated.
        using var hunt = GermHunt.Hunting(0, new SystemRandom(99));
        var view = hunt.View;
        Assert.True(view.germPoints.Length > view.germs.Length);
        var leftOut = new HashSet<string>();
        // The last real germ is not among the first two that the loop taps, so it is still full
        // size when its own late tap comes.
        var late = hunt.RealGerms.Last();
        for (int wave = 0; wave < 12; wave++)
        {
            // Waves 0, 3, 6 and 9 take two germs each. With the single late tap that makes nine,
            // so the cure does not end the waves before the loop is done.
            if (wave % 3 == 0) hunt.TapRealGerms(2);
            if (wave == 4)
            {
                // Tapped three frames before the next wave: it is still shrinking when the wave comes.
                hunt.Driver.Advance((float)(hunt.WaveStart + VirusView.WaveInterval - hunt.Now) - 3 * TestDriver.FrameTime);
                hunt.Tap(late);
            }
            hunt.AwaitWave();
            var xs = view.germs.Select(g => g.WorldPosition.X).ToList();
            for (int i = 0; i < view.germs.Length; i++)
            {
                // Germ i starts from point i, so the order of germPoints decides who starts where.
                // X is compared closely because the germs travel up or down, while Y allows for
                // the frame already moved.
                Assert.Equal(view.germPoints[i].WorldPosition.X, xs[i], 4);
                Assert.Equal(view.germPoints[i].WorldPosition.Y, view.germs[i].WorldPosition.Y, 0.1f); // one frame of travel at most
            }
            Assert.Equal(xs.Count, xs.Select(x => MathF.Round(x, 2)).Distinct().Count()); // no two germs share a point
            // Points beyond the number of germs go unused in this wave. Their names gather in a
            // set, which grows only if the shuffle changes who is left out.
            foreach (var p in view.germPoints.Skip(view.germs.Length)) leftOut.Add(p.Name);
            hunt.Driver.Advance(0.2f);
            Assert.All(view.germs, g => Assert.Equal(new Vector3(0.85f), g.LocalScale));
            // Together with the 0.2 s above this is one second into the wave, the same state in
            // which Hunting handed over the first one.
            hunt.Driver.Advance(GermHunt.IntoWave - 0.2f);
        }
        Assert.True(leftOut.Count > 3, $"a different few points are left out each wave, not always {string.Join(", ", leftOut)}");
    }

    /// <summary>
    /// Measures the tap boxes themselves, sampling four waves every quarter second from 0 to 2 s,
    /// nine samples a wave.
    /// </summary>
    [Fact]
    public void Germs_and_friends_are_big_targets_for_small_fingers_that_never_overlap_in_a_wave()
    {
        using var hunt = GermHunt.Hunting(0, new SystemRandom(3));
        // World units per design unit: dividing a world size by it gives the units in which the
        // 110 minimum is stated.
        float k = WardPals.Platform.UI.Canvas.DesignToWorld;
        for (int wave = 0; wave < 4; wave++)
        {
            hunt.AwaitWave();
            // from the start of the wave to the moment they all reach the end height together
            for (float t = 0; t <= 2.0f; t += 0.25f)
            {
                // Half extents in world units. The X scale serves both axes, which holds as long
                // as germs are scaled evenly.
                var boxes = hunt.View.germs.Select(g => (g, Centre: g.WorldPosition, Half: g.Size * g.LossyScale.X * 0.5f)).ToList();
                foreach (var (g, _, half) in boxes)
                {
                    Assert.True(half.X * 2 / k >= 110f && half.Y * 2 / k >= 110f, $"{g.Name} takes taps on only {half.X * 2 / k:0} units");
                    // The first child carries the picture, so its order under the germ matters to
                    // this check.
                    var look = g.GetChild(0);
                    Assert.True(look.Size.X * look.LossyScale.X >= half.X * 2, $"{g.Name} is drawn smaller than where it takes taps");
                }
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        var d = boxes[i].Centre - boxes[j].Centre;
                        // Boxes overlap only when they are closer than their summed halves on both
                        // axes. With halves of 0.6 each, centres 1.3 apart in X are clear whatever
                        // their Y distance.
                        bool overlap = MathF.Abs(d.X) < boxes[i].Half.X + boxes[j].Half.X && MathF.Abs(d.Y) < boxes[i].Half.Y + boxes[j].Half.Y;
                        Assert.False(overlap, $"{boxes[i].g.Name} and {boxes[j].g.Name} overlap: a tap could land on the wrong one");
                    }
                hunt.Driver.Advance(0.25f);
            }
        }
    }

    [Fact]
    public void A_wave_s_shuffle_may_leave_any_germ_point_where_it_was()
    {
        // A fair shuffle keeps each point in its place about one wave in n; one that never draws the last index
        // of its range moves every point every wave, and some starts would never follow each other.
        using var hunt = GermHunt.Hunting(0, new SystemRandom(7));
        // This is the view's own array, reordered in place by each wave. The copy in "before" is
        // needed because a second reference would change along with it and each comparison would
        // come out equal.
        var points = hunt.View.germPoints;
        var keptInPlace = new bool[points.Length];
        var before = points.ToArray();
        // Stops as soon as each point has stayed put once. With ten points, for example, a fair
        // shuffle would move a given point 120 times running only about three times in a million.
        for (int wave = 0; wave < 120 && keptInPlace.Contains(false); wave++)
        {
            hunt.AwaitWave();
            for (int i = 0; i < points.Length; i++) keptInPlace[i] |= points[i] == before[i];
            before = points.ToArray();
        }
        Assert.All(keptInPlace, (kept, i) => Assert.True(kept, $"point {i} moved in every wave"));
    }

    /// <summary>
    /// Checks each event of the finish just before and just after it is due, mostly 0.05 s either
    /// side of 1, 3, 4 and 5 s from the tenth germ.
    /// </summary>
    [Fact]
    public void The_finish_runs_on_its_timeline_and_returns_to_the_selection_without_a_click()
    {
        using var hunt = GermHunt.Hunting();
        hunt.TapRealGerms(6);
        hunt.NextWave();
        hunt.TapRealGerms(3);
        var view = hunt.View;
        var figure = hunt.Figure;
        // Counted before the last tap, so the comparison at the end shows that the return plays no
        // button click.
        int clicks = hunt.CountPlayed("ButtonClick");
        hunt.Tap(hunt.RealGerms.ElementAt(3));
        double t = hunt.Now;
        // Advances to a moment measured from the tenth germ, so frame rounding does not add up
        // from step to step. Calls must go in rising order, since an earlier moment would ask for
        // negative time.
        void At(double seconds) => hunt.Driver.Advance((float)(t + seconds - hunt.Now));

        At(0.95);
        Assert.Equal(Vector3.One, view.germScreen!.LocalScale);
        Assert.Equal(3f, figure.LocalScale.X, 3);
        Assert.Equal(0, hunt.CountPlayed("Sparkle"));
        Assert.Equal("VirusView/Boy/OpenMouth", SpriteOf(hunt, "Boy/Face/Mouth"));
        At(1.05);
        Assert.Equal(Vector3.Zero, view.germScreen.LocalScale); // the play area goes at once
        Assert.Equal(1, hunt.CountPlayed("Sparkle"));
        Assert.Equal("VirusView/Boy/HappyMouth", SpriteOf(hunt, "Boy/Face/Mouth"));
        // The zoom back from 3 to 1 has only just begun: at an even pace 0.05 s would give about
        // 2.9. The wide range leaves room for easing.
        Assert.InRange(figure.LocalScale.X, 2.5f, 2.99f);
        At(2.05);
        Assert.Equal(1f, figure.LocalScale.X, 3);
        Assert.Equal(view.zoomStartPoint!.WorldPosition, figure.WorldPosition);
        At(2.95);
        Assert.False(view.goodJobPopUp!.ActiveSelf);
        Assert.Equal(0, hunt.CountPlayed("Tada"));
        At(3.05);
        Assert.True(view.goodJobPopUp.ActiveSelf);
        Assert.Equal(1, hunt.CountPlayed("Tada"));
        At(3.35);
        Assert.Equal(Vector3.One, view.goodJobPopUp.LocalScale);
        At(3.95);
        Assert.True(hunt.Driver.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial)));
        At(4.05);
        Assert.False(hunt.Driver.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial)));
        At(4.95);
        Assert.False(view.Node.IsDestroyed);
        At(5.05);
        Assert.True(view.Node.IsDestroyed);
        Assert.Equal(GameScene.LEVELSELECTION, hunt.Driver.Manager<NavigationManager>()!.navigationStack.Peek());
        Assert.Equal(clicks, hunt.CountPlayed("ButtonClick"));
        Assert.Equal(2, hunt.WaveVoices().Count());
    }

    /// <summary>
    /// The count is already at ten here, but taps stay live until the play area vanishes one second
    /// later.
    /// </summary>
    [Fact]
    public void In_the_second_before_the_play_area_goes_germs_still_count_and_a_friend_still_says_oops()
    {
        using var hunt = GermHunt.Hunting();
        hunt.TapRealGerms(6);
        hunt.NextWave();
        hunt.TapRealGerms(4);
        double t = hunt.Now;
        Assert.Equal(10, hunt.View.GermCounter);

        hunt.Tap(hunt.RealGerms.ElementAt(4));
        Assert.Equal(11, hunt.View.GermCounter);
        hunt.Tap(hunt.Friend);
        Assert.True(hunt.View.tryAgainPopUp!.ActiveSelf);
        Assert.Equal(1, hunt.CountPlayed("Failed"));
        // Confirms that the taps above fell inside that second; otherwise the test would not be
        // checking the window it names.
        Assert.True(hunt.Now - t < 1);

        hunt.Driver.Advance((float)(t + 1.05 - hunt.Now));
        // The sixth real germ was not tapped in this wave, so the refusal comes from the vanished
        // play area and not from the germ's own shrinking.
        var germ = hunt.RealGerms.ElementAt(5);
        Assert.False(hunt.Driver.Tap(germ)); // the play area has no size left to tap
        Assert.Equal(11, hunt.View.GermCounter);
        Assert.Equal(1, hunt.CountPlayed("Sparkle")); // one happy face for all that
    }

    [Fact]
    public void Home_during_the_waves_asks_for_an_interstitial_and_leaves_them_behind()
    {
        using var hunt = GermHunt.Hunting();
        Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Settings"));
        hunt.Driver.Advance(0.3f);
        Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Home"));
        Assert.True(hunt.View.Node.IsDestroyed);
        Assert.True(hunt.Driver.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial)));
        // Five seconds would hold at least one more wave, so an unchanged count shows that the
        // schedule went with the room.
        int waves = hunt.WaveVoices().Count();
        hunt.Driver.Advance(5f);
        Assert.Equal(waves, hunt.WaveVoices().Count());
        Assert.DoesNotContain(hunt.Driver.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("VirusView"));
    }

    [Fact]
    public void A_friend_and_home_tapped_six_frames_apart_bring_one_interstitial_not_two()
    {
        // Repeats the steps of Hunting by hand, because the ad manager has to be initialised
        // before the waves begin. WaveStart therefore stays NaN and is not used here.
        using var hunt = GermHunt.Open();
        hunt.Driver.Manager<AdManager>()!.Initialize(); // both networks have an interstitial ready by the time the waves run
        hunt.TapCross();
        hunt.Driver.Advance(GermHunt.CrossToFirstWave + 0.05f + GermHunt.IntoWave);
        Assert.Equal("AdMobUnity", hunt.Driver.Manager<AdManager>()!.adMediationInterstitial);
        Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Settings"));
        hunt.Driver.Advance(0.3f);

        hunt.Tap(hunt.Friend); // asks for an interstitial in 0.25 s
        // The gap has to make up the difference between the two delays, 0.25 - 0.15 = 0.1 s.
        // Another number of frames would put the two requests in different frames.
        hunt.Driver.Frames(4);
        Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Home")); // six frames on: 0.15 s, due in the same frame
        hunt.Driver.Advance(0.3f);

        var fullScreen = hunt.Driver.OverlaysShown.Where(o => o.FullScreen).ToList();
        Assert.Single(fullScreen);
        // Shows that the second request did run and was turned down, rather than being lost when
        // the room closed.
        Assert.Contains(hunt.Driver.Log.Lines, l => l.Contains("AdManager: interstitial skipped, the AdMob interstitial is on screen"));
        Assert.Equal(1, hunt.Driver.CloseAds());
        Assert.DoesNotContain(hunt.Driver.Overlays, o => o.FullScreen);
    }
}

/// <summary>A hunt authored short of parts plays on without a crash and tells the author what is missing.</summary>
public class VirusViewIncompleteTemplateTests
{
    [Fact]
    public void Too_few_points_no_face_no_pop_ups_and_no_end_height_give_log_lines_not_a_crash()
    {
        using var game = KitFixture.Stage("Minigames/GermHuntIncomplete");
        game.Frames(1);
        var view = game.Component<VirusView>("GermHuntIncomplete");
        // Calls the handler directly instead of tapping a cross, then waits through the first wave
        // and three more intervals.
        view.OnCrossOfTutorialPressed();
        game.Advance(3.3f + 3 * VirusView.WaveInterval);

        var germs = view.germs;
        Assert.Equal(view.germPoints[0].WorldPosition, germs[0].WorldPosition); // the one point serves the first germ
        Assert.True(game.Tap(germs[0]));
        Assert.True(game.Tap(germs[1])); // a friend, with no pop-up to show
        // Two taps but a count of one, because the friend does not count even when its pop-up is
        // missing.
        Assert.Equal(1, view.GermCounter);
        // Nine direct calls after the one real tap bring the count to ten and start the finish.
        // The 6 s that follow cover its whole 5 s timeline.
        for (int i = 0; i < 9; i++) view.CheckGerms();
        game.Advance(6f);

        var lines = game.Log.Entries.Select(e => e.Message).ToList();
        // Several waves have run by now, so a single entry means the shortage is reported once and
        // not again with each wave.
        Assert.Single(lines, m => m.Contains("only 1 germ points"));
        Assert.Contains(lines, m => m.Contains("has no face"));
        Assert.Contains(lines, m => m.Contains("no tryAgainPopUp"));
        Assert.Contains(lines, m => m.Contains("no goodJobPopUp"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Error);
    }
}

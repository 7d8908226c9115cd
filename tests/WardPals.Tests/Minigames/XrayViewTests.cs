/*
 * Plays the X-ray room with taps, drags and stepped game time, then checks scene nodes, counters,
 * sounds and screens. Each test opens a room of its own, with XrayRoom.Open while the tutorial is
 * still up or with Scanning once the scanner is switched on, and disposes it at the end. Mend
 * returns while the fix screen is still shrinking, so UntilClosed has to run before the results of
 * the closing are checked. Waits are in game seconds and add up within a test, so changing one
 * Advance moves every later check in that test along the timeline.
 */
using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Services;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Physics;
using WardPals.Platform.Services;
using WardPals.Platform.UI;
using WardPals.Tests.Screens;

namespace WardPals.Tests.Minigames;

/// <summary>
/// Two kinds of comparison are used on purpose. Assert.Equal on a vector demands the exact value
/// and shows that a position was assigned whole, while Near allows for the rounding of tweens and
/// of screen-to-world conversion.
/// </summary>
public class XrayViewTests
{
    /// <summary>
    /// Measures the straight-line distance over all three axes, so an error in X or Z fails as
    /// surely as one in Y. The bound is inclusive; drags are given 0.5 because their end point
    /// passes through screen coordinates.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>
    /// Splits the opening into three moments: tutorial up, 1.4 s after the cross, and 2.1 s after
    /// it. The scanner must refuse the finger until it has arrived, so its listener is checked as
    /// off first and on last.
    /// </summary>
    [Fact]
    public void The_room_opens_on_the_tutorial_and_the_cross_slides_the_scanner_in_and_switches_it_on()
    {
        using var room = XrayRoom.Open();
        var view = room.View;
        Assert.Equal(GameConstants.CURRENTSCENE_XRAYVIEW, room.Game.Manager<GameManager>()!.currentScene);
        Assert.True(room.Node("Tutorial").ActiveSelf);
        Assert.False(room.Scanner.GetComponent<ApplicatorListener>()!.Enabled);
        Near(room.Node("ScannerStartPoint").LocalPosition, room.Scanner.LocalPosition);

        Assert.True(room.Game.Tap(XrayRoom.Root + "/Tutorial/Close"));
        Assert.Contains("ButtonClick", room.Game.Audio.PlayedPaths);
        room.Game.Advance(1.4f);
        Near(room.Node("ScannerStartPoint").LocalPosition, room.Scanner.LocalPosition); // waits out its 1.5 s
        Assert.Equal(0, room.Game.Audio.CountOf("Tween"));
        Assert.False(room.Node("Scanner/ScannerMasking").ActiveSelf);

        // Brings the total to 2.1 s: the 1.5 s wait plus 0.6 s, by which time the slide must have
        // ended. Scanning relies on the same 2.1 s, so a longer slide would break the other tests
        // as well.
        room.Game.Advance(0.7f);
        Assert.Equal(1, room.Game.Audio.CountOf("Tween")); // the whoosh of the slide
        Near(room.Node("ScannerEndPoint").LocalPosition, room.Scanner.LocalPosition);
        Assert.True(room.Scanner.GetComponent<ApplicatorListener>()!.Enabled);
        Assert.True(room.Node("Scanner/Arrow").ActiveSelf);
        Assert.True(room.Node("Scanner/ScannerMasking").ActiveSelf);
        Assert.True(view.IsSkeletonShiftOn);
    }

    /// <summary>
    /// Pairs a limit node with an offset that is added to its height. Local Y grows upwards, so
    /// going beyond the upper limit takes a positive offset and going beyond the lower one a
    /// negative offset.
    /// </summary>
    public static TheoryData<string, float> Limits => new()
    {
        { "ScannerUpEndPoint", 0f },      // exactly at the limit
        { "ScannerUpEndPoint", 150f },    // beyond it
        { "ScannerDownEndPoint", 0f },
        { "ScannerDownEndPoint", -130f },
    };

    /// <summary>
    /// Checks the clamp twice: while the finger is still pulling, and again two frames after it
    /// lets go. The second check would catch a release that put the scanner back where the finger
    /// was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_scanner_at_or_past_a_limit_takes_the_limits_whole_position_in_the_same_frame(string limit, float past)
    {
        using var room = XrayRoom.Scanning();
        var anchor = room.Node(limit);
        // off the drag line, so a clamp that set only the height would show
        anchor.LocalPosition = new Vector3(30f, anchor.LocalPosition.Y, 0f);

        // The finger stays down here so that the clamp is seen working against a live drag, not
        // only after the drop. With an offset of 150 the finger asks for a height 150 above the
        // anchor, yet the scanner must stand on the anchor itself, X of 30 included.
        room.DragScannerTo(anchor.LocalPosition.Y + past, release: false);
        Assert.Equal(anchor.LocalPosition, room.Scanner.LocalPosition);
        // the shift of that frame already worked from the clamped scanner
        Assert.Equal(room.Node("Patient").WorldPosition.Y, room.SkeletonImage.WorldPosition.Y, 1e-4f);
        room.Game.Scene.Input.PointerUp(room.Game.ScreenPointOf(room.Scanner));
        room.Game.Frames(2);
        Assert.Equal(anchor.LocalPosition, room.Scanner.LocalPosition);
    }

    /// <summary>
    /// Covers the boundary itself, where the comparison must include equality.
    /// </summary>
    [Theory]
    [InlineData("ScannerUpEndPoint")]
    [InlineData("ScannerDownEndPoint")]
    public void A_height_exactly_equal_to_a_limit_snaps_too(string limit)
    {
        using var room = XrayRoom.Scanning();
        var anchor = room.Node(limit);
        anchor.LocalPosition = new Vector3(30f, anchor.LocalPosition.Y, 0f);
        // Set directly and not dragged, so that no screen rounding enters and the height equals
        // the limit exactly. X starts at 0 and the anchor's is 30: had equality not counted as
        // reaching the limit, X would still be 0 after the frame.
        room.Scanner.LocalPosition = new Vector3(0f, anchor.LocalPosition.Y, 0f);
        room.Game.Frames(1);
        Assert.Equal(anchor.LocalPosition, room.Scanner.LocalPosition);
    }

    /// <summary>
    /// The counterpart of the clamp tests: a height inside the limits must not snap. The five extra
    /// frames give a wrong clamp or a spring back time to show, and X must be 0, the drag line.
    /// </summary>
    [Fact]
    public void Between_the_limits_the_scanner_stays_where_it_is_let_go_on_the_drag_line()
    {
        using var room = XrayRoom.Scanning();
        room.DragScannerTo(-100f);
        room.Game.Frames(5);
        Near(new Vector3(0f, -100f, 0f), room.Scanner.LocalPosition, 0.5f);
    }

    /// <summary>
    /// The skeleton hangs below the scanner in the scene tree and would travel with it. Its local
    /// height therefore has to change by the opposite amount: with the scanner 100 above its end
    /// point, the skeleton goes to start.Y - 100, and the two cancel out in world space.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(-250f)]
    public void The_skeleton_moves_against_the_scanner_so_it_stays_on_the_body(float travel)
    {
        using var room = XrayRoom.Scanning();
        var start = room.Node("Scanner/ScannerMasking/SkeletonStart").LocalPosition;
        var endHeight = room.Node("ScannerEndPoint").LocalPosition.Y;
        var body = room.Node("Patient").WorldPosition;

        room.DragScannerTo(endHeight + travel);
        // The travel really made is measured, because a drag may end up to 0.5 away from the
        // height asked for. Using it in place of the requested travel lets the skeleton be held to
        // the much tighter 1e-3.
        float moved = room.Scanner.LocalPosition.Y - endHeight;
        Assert.Equal(travel, moved, 0.5f);
        Assert.Equal(start.X, room.SkeletonImage.LocalPosition.X);
        Assert.Equal(start.Y - moved, room.SkeletonImage.LocalPosition.Y, 1e-3f);
        // on screen the bones lie where the patient stands, wherever the window is
        Near(body, room.SkeletonImage.WorldPosition);
    }

    /// <summary>
    /// Pins down the zero point of the shift, start.Y - (scanner.Y - end.Y), with exact equality.
    /// The scanner is placed by assignment, since a drag would bring in rounding; one frame is then
    /// enough for the shift to be applied.
    /// </summary>
    [Fact]
    public void The_skeleton_is_exactly_at_its_anchor_with_the_scanner_at_the_end_point_and_100_lower_with_the_scanner_100_up()
    {
        using var room = XrayRoom.Scanning();
        var start = room.Node("Scanner/ScannerMasking/SkeletonStart").LocalPosition;
        var end = room.Node("ScannerEndPoint").LocalPosition;
        room.Scanner.LocalPosition = end;
        room.Game.Frames(1);
        Assert.Equal(start, room.SkeletonImage.LocalPosition);

        room.Scanner.LocalPosition = end + new Vector3(0f, 100f, 0f);
        room.Game.Frames(1);
        Assert.Equal(new Vector3(start.X, start.Y - 100f, start.Z), room.SkeletonImage.LocalPosition);
    }

    /// <summary>
    /// Shows that the clamp and the shift are switched separately: the clamp works while the
    /// tutorial is up, the shift only once the scanner is on.
    /// </summary>
    [Fact]
    public void Before_the_scanner_is_switched_on_the_skeleton_stays_put_but_the_clamp_already_holds()
    {
        using var room = XrayRoom.Open();
        var skeletonAt = room.SkeletonImage.LocalPosition;
        var up = room.Node("ScannerUpEndPoint").LocalPosition;

        // Far off to the side and 40 above the upper limit, so both coordinates must change when
        // the clamp takes the anchor's position. The skeleton's unchanged local position shows
        // that the shift did not answer this move.
        room.Scanner.LocalPosition = new Vector3(1700f, up.Y + 40f, 0f);
        room.Game.Frames(1);
        Assert.Equal(up, room.Scanner.LocalPosition);
        Assert.Equal(skeletonAt, room.SkeletonImage.LocalPosition);

        Assert.True(room.Game.Tap(XrayRoom.Root + "/Tutorial/Close"));
        // 1.9 s is past the 1.5 s wait but short of the 2.1 s at which Scanning expects the shift
        // to be on, so this looks at the slide itself.
        room.Game.Advance(1.9f); // sliding in
        Assert.Equal(skeletonAt, room.SkeletonImage.LocalPosition);
        Assert.False(room.View.IsSkeletonShiftOn);
    }

    /// <summary>
    /// One piece of two must lock and count without ending the repair.
    /// </summary>
    [Fact]
    public void A_marker_opens_its_fix_screen_and_the_first_piece_in_place_only_clicks_into_place()
    {
        using var room = XrayRoom.Scanning();
        room.OpenFixScreen(2);
        Assert.True(room.FixScreen(2).ActiveSelf);
        Assert.Equal(Vector3.One, room.FixScreen(2).LocalScale);
        // Taken as a baseline because the slide-in has already played this sound; only the one
        // added by the placed piece matters.
        int tweenSounds = room.Game.Audio.CountOf("Tween");

        room.DropPiece(2, 1, 1);
        var piece = room.Piece(2, 1);
        Assert.Equal(room.Place(2, 1).LocalPosition, piece.LocalPosition);
        Assert.False(piece.GetComponent<ApplicatorListener>()!.Enabled);
        Assert.False(piece.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, room.View.MiniBonesCounter);
        Assert.Equal(tweenSounds + 1, room.Game.Audio.CountOf("Tween"));

        // As long as UntilClosed allows for a whole shrink, so a screen that wrongly began to
        // close after one piece would be gone or smaller by now.
        room.Game.Advance(1f);
        Assert.True(room.FixScreen(2).ActiveSelf);
        Assert.Equal(Vector3.One, room.FixScreen(2).LocalScale);

        // a placed piece can no longer be moved
        room.Game.DragTo(piece, room.Piece(2, 2).WorldPosition);
        Assert.Equal(room.Place(2, 1).LocalPosition, piece.LocalPosition);
    }

    /// <summary>
    /// A place accepts only its own piece. The exact return to the starting position, the zero
    /// count and the listener still being on together mean that the child can simply try again.
    /// </summary>
    [Fact]
    public void A_piece_dropped_on_the_other_pieces_place_springs_back_and_does_not_count()
    {
        using var room = XrayRoom.Scanning();
        room.OpenFixScreen(0);
        var home = room.Piece(0, 1).LocalPosition;

        room.DropPiece(0, 1, onPlace: 2);
        Assert.Equal(home, room.Piece(0, 1).LocalPosition);
        Assert.Equal(0, room.View.MiniBonesCounter);
        Assert.True(room.Piece(0, 1).GetComponent<ApplicatorListener>()!.Enabled);
        Assert.Equal(1, room.Game.Audio.CountOf("Tween")); // only the slide-in's
    }

    /// <summary>
    /// Having touched the right place earlier in the drag must not count; what matters is where the
    /// piece is when the finger lifts.
    /// </summary>
    [Fact]
    public void A_piece_taken_over_its_place_and_away_before_the_drop_springs_back_and_does_not_count()
    {
        using var room = XrayRoom.Scanning();
        room.OpenFixScreen(1);
        var piece = room.Piece(1, 1);
        var home = piece.LocalPosition;

        room.Game.DragTo(piece, room.Place(1, 1).WorldPosition, release: false);
        // These frames let the room notice the piece on its place, and the two after the move let
        // it notice that the piece has left. Without them the test could pass merely because the
        // contact was never registered.
        room.Game.Frames(3); // resting on its place
        var away = room.Game.Scene.MainCamera.WorldToScreen(room.Piece(1, 2).WorldPosition);
        room.Game.Scene.Input.PointerMove(away);
        room.Game.Frames(2);
        room.Game.Scene.Input.PointerUp(away);
        room.Game.Frames(1);

        Assert.Equal(home, piece.LocalPosition);
        Assert.Equal(0, room.View.MiniBonesCounter);
    }

    /// <summary>
    /// MiniBonesCounter counts pieces within a repair and is back at 0 as soon as the second one is
    /// in, while BonesCounter counts finished bones and stands at 1 after the closing.
    /// </summary>
    [Fact]
    public void The_second_piece_closes_the_fix_screen_hides_the_marker_and_sparkles_where_it_stood()
    {
        using var room = XrayRoom.Scanning();
        room.Mend(3);
        var markerAt = room.Marker(3).WorldPosition;
        Assert.Equal(0, room.View.MiniBonesCounter);
        room.UntilClosed(3);

        Assert.False(room.Marker(3).ActiveSelf);
        Assert.Equal(1, room.View.BonesCounter);
        // Single also demands that there is no second burst anywhere, before its position is
        // compared with the marker's.
        Near(markerAt, Assert.Single(room.Sparkles()));
        Assert.Equal(1, room.Game.Audio.CountOf("Sparkle"));
        Assert.Equal(Vector3.Zero, room.FixScreen(3).LocalScale);
    }

    /// <summary>
    /// Finishing one screen closes every open one, and each closed screen counts as a mended bone.
    /// </summary>
    [Fact]
    public void Two_open_fix_screens_close_together_and_both_count()
    {
        using var room = XrayRoom.Scanning();
        room.OpenFixScreen(0);
        // the second marker is still in the window, beside the first card
        Assert.True(room.Game.Tap(room.Marker(1)));
        room.Game.Advance(0.5f);
        Assert.True(room.FixScreen(0).ActiveSelf && room.FixScreen(1).ActiveSelf);
        var markers = new[] { room.Marker(0).WorldPosition, room.Marker(1).WorldPosition };

        // Only bone 1 receives pieces. Bone 0 closes with none in place and is still counted,
        // which gives 2 from a single finished repair.
        room.DropPiece(1, 1, 1);
        room.DropPiece(1, 2, 2);
        room.UntilClosed(0);
        room.UntilClosed(1);

        Assert.False(room.Marker(0).ActiveSelf);
        Assert.False(room.Marker(1).ActiveSelf);
        Assert.Equal(2, room.View.BonesCounter);
        var sparkles = room.Sparkles();
        Assert.Equal(2, sparkles.Count);
        // Looks for each marker among the bursts and ignores their order, since the order of scene
        // roots is no part of the rule.
        foreach (var at in markers) Assert.Contains(sparkles, s => Vector3.Distance(s, at) < 1e-3f);
        // the pieces of the screen that closed unfinished stay loose in it
        Assert.True(room.Piece(0, 1).GetComponent<ApplicatorListener>()!.Enabled);
    }

    /// <summary>
    /// Follows the whole ending for both characters, because body, face, skeleton and sprite paths
    /// all depend on the one chosen. Times in the comments below are counted from t, the moment the
    /// fourth fix screen has gone.
    /// </summary>
    [Theory]
    [InlineData(0, "Boy")]
    [InlineData(1, "Girl")]
    public void Four_mended_bones_end_with_happy_eyes_the_pop_up_and_the_way_back(int character, string who)
    {
        using var room = XrayRoom.Scanning(character);
        string other = who == "Boy" ? "Girl" : "Boy";
        Assert.True(room.Node($"Patient/{who}Body").ActiveSelf && room.Node($"Patient/{who}Face").ActiveSelf);
        Assert.True(room.Game.Find($"{XrayRoom.Skeleton}/{who}Skeleton").ActiveSelf);
        Assert.False(room.Node($"Patient/{other}Body").ActiveSelf || room.Node($"Patient/{other}Face").ActiveSelf);
        Assert.False(room.Game.Find($"{XrayRoom.Skeleton}/{other}Skeleton").ActiveSelf);

        var mouth = room.Node($"Patient/{who}Face/Mouth").GetComponent<Image>()!;
        Assert.Equal($"Patients/{who}/MouthUnwell", mouth.sprite!.Path); // poorly while the bones are broken
        for (int bone = 0; bone < 3; bone++)
        {
            room.Mend(bone);
            room.UntilClosed(bone);
        }
        // The first three bones have sparkled already, so the ending is measured as one more than
        // this count.
        int sparkleSounds = room.Game.Audio.CountOf("Sparkle");
        room.Mend(3);
        var markerAt = room.Marker(3).WorldPosition;
        room.UntilClosed(3); // t: the fourth fix screen is gone

        var eyes = room.Node($"Patient/{who}Face/Eyes");
        Assert.Equal(4, room.View.BonesCounter);
        Assert.False(room.Node("Scanner/Arrow").ActiveSelf);
        Assert.Equal($"XrayView/{who}/HappyEye", eyes.GetComponent<Image>()!.sprite!.Path);
        Assert.Equal($"XrayView/{who}/HappyEyeClose", eyes.GetChild(0).GetComponent<Image>()!.sprite!.Path);
        Assert.Equal($"VirusView/{who}/HappyMouth", mouth.sprite!.Path);
        // The last bone gives one burst, at the eyes and not at its own marker as an earlier bone
        // does. Both positions are checked, because the sound count alone could not tell the two
        // apart.
        Assert.Equal(sparkleSounds + 1, room.Game.Audio.CountOf("Sparkle"));
        Assert.Contains(room.Sparkles(), s => Vector3.Distance(s, eyes.WorldPosition) < 1e-3f);
        Assert.DoesNotContain(room.Sparkles(), s => Vector3.Distance(s, markerAt) < 1e-3f);
        // The ad is already scheduled at t, though it must not show before about t + 3.
        Assert.True(room.Game.Manager<AdManager>()!.IsInvoking(nameof(AdManager.ShowInterstitial)));

        // Three looks at the way out: at t + 0.45 the scanner has not moved, at t + 0.75 it is
        // moving, and at t + 1.05 it is back at its start point.
        var scannerAt = room.Scanner.LocalPosition;
        room.Game.Advance(0.45f);
        Assert.Equal(scannerAt, room.Scanner.LocalPosition); // still waiting
        room.Game.Advance(0.3f);
        Assert.NotEqual(scannerAt, room.Scanner.LocalPosition); // sliding away, the bones still on the body in height
        // the shift runs before the tweens of a frame, so it trails the slide by one frame's step at most
        Assert.Equal(room.Node("Patient").WorldPosition.Y, room.SkeletonImage.WorldPosition.Y, 0.05f);
        room.Game.Advance(0.3f);
        Near(room.Node("ScannerStartPoint").LocalPosition, room.Scanner.LocalPosition);

        Assert.False(room.Node("GoodJobPopUp").ActiveSelf);
        Assert.Equal(0, room.Game.Audio.CountOf("Tada"));
        room.Game.Advance(1.0f); // t + 2.05
        Assert.True(room.Node("GoodJobPopUp").ActiveSelf);
        Assert.Equal(1, room.Game.Audio.CountOf("Tada"));
        room.Game.Advance(0.35f);
        Assert.Equal(Vector3.One, room.Node("GoodJobPopUp").LocalScale);

        // Reaches t + 2.9, just before the ad is due.
        room.Game.Advance(0.5f);
        Assert.Null(room.Game.Overlay(OverlayKind.Interstitial));
        room.Game.Advance(0.2f); // t + 3.1: the ad comes, and holds the game while it is up
        var ad = room.Game.Overlay(OverlayKind.Interstitial);
        Assert.NotNull(ad);
        // Were game time running, this would reach t + 5.6, well past the return at about t + 4.
        // Still being in the room proves that the ad holds the clock, so the later times leave
        // these 2.5 s out.
        room.Game.Advance(2.5f);
        Assert.Equal(XrayRoom.Root, room.Game.Screen());
        Assert.Equal(1, room.Game.CloseAds());

        room.Game.Advance(0.8f); // t + 3.9
        Assert.Equal(XrayRoom.Root, room.Game.Screen());
        room.Game.Advance(0.2f); // t + 4.1
        Assert.Equal("LevelSelection", room.Game.Screen());
        Assert.DoesNotContain(room.Game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// A drag must take over from the slide that is carrying the scanner away, and the shift must
    /// go on working after the fourth bone.
    /// </summary>
    [Fact]
    public void A_scanner_caught_while_it_slides_away_stays_where_the_child_leaves_it()
    {
        using var room = XrayRoom.Scanning();
        for (int bone = 0; bone < 4; bone++)
        {
            room.Mend(bone);
            room.UntilClosed(bone);
        }
        // Falls inside the slide, which begins between t + 0.45 and t + 0.75 and is over by t +
        // 1.05; the X check confirms that the scanner has left the drag line.
        room.Game.Advance(0.65f); // on its way out
        Assert.NotEqual(0f, room.Scanner.LocalPosition.X);

        room.DragScannerTo(-60f);
        // Long enough for the slide to have finished if it were still running, in which case the
        // scanner would stand at its start point and not at -60.
        room.Game.Advance(1f);
        Near(new Vector3(0f, -60f, 0f), room.Scanner.LocalPosition, 0.5f);
        Near(room.Node("Patient").WorldPosition, room.SkeletonImage.WorldPosition);
    }

    /// <summary>
    /// Leaving early must cancel what the ending still had scheduled, or its pop-up and sound would
    /// come up over the selection screen.
    /// </summary>
    [Fact]
    public void Home_after_the_last_bone_leaves_at_once_and_the_rooms_pending_steps_go_with_it()
    {
        using var room = XrayRoom.Scanning();
        for (int bone = 0; bone < 4; bone++)
        {
            room.Mend(bone);
            room.UntilClosed(bone);
        }
        Assert.True(room.Game.Tap(XrayRoom.Root + "/SettingsPanel/Settings"));
        room.Game.Advance(0.3f);
        Assert.True(room.Game.Tap(XrayRoom.Root + "/SettingsPanel/Home"));
        room.Game.Advance(0.2f);
        Assert.Equal("LevelSelection", room.Game.Screen());

        // the home button's interstitial holds the game while it is up: close it, then let game time run on
        var ad = room.Game.Overlay(OverlayKind.Interstitial);
        Assert.NotNull(ad);
        room.Game.Advance(2.5f);
        Assert.Equal(1, room.Game.CloseAds());
        // Home was reached roughly half a second after the last closing, so 3 s more of running
        // time passes t + 2.05, when the pop-up and its sound would have been due. The ad has to
        // be closed first, as time does not count while it is up.
        room.Game.Advance(3f);
        Assert.Equal(0, room.Game.Audio.CountOf("Tada")); // the pop-up was never shown
        Assert.Equal("LevelSelection", room.Game.Screen());
    }
}

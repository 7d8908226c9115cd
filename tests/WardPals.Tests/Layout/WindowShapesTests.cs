/*
 * Plays the game's screens with taps, drags and clock steps, and at each state reached has
 * ShapeProbe measure the layout in its whole list of window shapes. A test starts its own game and
 * gathers the faults in a Walk, so one run reports the whole path at Done instead of stopping at
 * the first bad state. The steps depend on their order: a tap or a wait brings on the state that
 * the next look is about. A tap or assertion that fails on the way ends the test at once, and the
 * faults gathered so far go unreported.
 */
using WardPals.Game.Minigames;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Tests.Minigames;
using WardPals.Tests.Screens;
using WardPals.Tests.Services;
using WardPals.Game.Testing;
using WardPals.Game.Services.Simulated;

namespace WardPals.Tests.Layout;

/// <summary>
/// Every screen played through as a child plays it, from the real templates, and looked at in every state a child
/// meets (tutorial, play, each pop-up, open panels, the ad strip up) in every window shape the game runs in.
/// The probe finds the buttons, tools and targets by itself, so whatever a screen grows later is checked too.
/// </summary>
public class WindowShapesTests
{
    private sealed class Walk(TestDriver game)
    {
        public TestDriver Game { get; } = game;
        public List<string> Faults { get; } = new();
        /// <summary>
        /// A look moves the game on too: the probe runs one frame in each of its seven shapes and
        /// one more after restoring the window, eight in all. Timings after a look start from
        /// there.
        /// </summary>
        public void Look(string state) => Faults.AddRange(ShapeProbe.Check(Game, state));
        /// <summary>
        /// Must come last in a test, since faults fail nothing until here. The count is of all
        /// faults; only the first 80 are listed.
        /// </summary>
        public void Done() => Assert.True(Faults.Count == 0, $"{Faults.Count} layout faults:\n" + string.Join("\n", Faults.Take(80)));
    }

    /// <summary>Until the ad strip is up (asked for 5 s after the consent, then loaded by the network).</summary>
    private static void AwaitBanner(TestDriver game)
    {
        // Goes frame by frame, 600 at most, and stops on the first frame with a banner. The
        // assertion below turns running out of frames into a failure.
        for (int i = 0; i < 60 * 10 && game.Overlay(OverlayKind.Banner) == null; i++) game.Frames(1);
        Assert.NotNull(game.Overlay(OverlayKind.Banner));
    }

    /// <summary>
    /// Taps and then lets the given seconds pass, so that what the tap set off has moved on before
    /// the next look or tap. A refused tap fails the test here, with its path, rather than later in
    /// the wrong state.
    /// </summary>
    private static void Tap(TestDriver game, string path, float then = 0.5f)
    {
        Assert.True(game.Tap(path), $"{path} takes the tap");
        game.Advance(then);
    }

    /// <summary>Opens the panel, looks, and folds it back.</summary>
    private static void LookWithPanel(Walk walk, string screen)
    {
        walk.Look(screen);
        Tap(walk.Game, screen + "/SettingsPanel/Settings");
        walk.Look(screen + " with the settings open");
        // The same button opens and folds the panel, so this second tap leaves the screen as the
        // next step expects it.
        Tap(walk.Game, screen + "/SettingsPanel/Settings");
    }

    [Fact]
    public void The_menus_are_whole_in_every_window_shape()
    {
        using var game = GameFixture.Start();
        var walk = new Walk(game);
        walk.Look("the grown-ups' note");
        Tap(game, "GDPR/Dialog/Agree");
        walk.Look("the main menu");
        // Has to follow the Agree tap, because the strip is asked for only after the consent.
        AwaitBanner(game);
        walk.Look("the main menu with the ad strip");
        Tap(game, "MainMenu/GrownUps/Button", 0.3f);
        walk.Look("the grown-up check");
        Assert.True(ServicesFixture.PassGate(game));
        game.Advance(0.4f);
        walk.Look("the grown-ups' corner");
        Tap(game, "MainMenu/GrownUps/Panel/Card/Close");
        Tap(game, "MainMenu/StickerBook");
        LookWithPanel(walk, "StickerBook");
        Tap(game, "StickerBook/Next", 1f);
        walk.Look("the sticker book turned");
        Tap(game, "StickerBook/Back");
        // Back must have landed on the main menu, as the quit question looked at next belongs to
        // that screen.
        Assert.Equal("MainMenu", game.Screen());
        game.PressBack();
        game.Advance(0.5f);
        walk.Look("the quit question");
        Tap(game, "MainMenu/QuitPopup/No");
        Tap(game, "MainMenu/Play");
        LookWithPanel(walk, "CharacterSelection");
        Tap(game, "CharacterSelection/GirlButton");
        LookWithPanel(walk, "LevelSelection");
        walk.Done();
    }

    /// <summary>The treatment choice with the ad strip up, then into the room by its tile; the tutorial is up.</summary>
    private static Walk IntoRoom(TestDriver game, string tile, string room)
    {
        AwaitBanner(game);
        Tap(game, "LevelSelection/" + tile, 0.3f);
        Assert.Equal(room, game.Screen());
        // The walk starts here, so the treatment choice itself is not looked at. The caller closes
        // the tutorial, goes on with this walk and calls Done on it.
        var walk = new Walk(game);
        walk.Look(room + " tutorial");
        return walk;
    }

    [Fact]
    public void The_medicine_lab_is_whole_in_every_window_shape()
    {
        // orange is asked for twice: the first go goes wrong on purpose
        using var game = GameFixture.Start(1, new TargetRandom(2, 2));
        Tap(game, "MainMenu/Play", 0.2f);
        Tap(game, "CharacterSelection/BoyButton", 0.2f);
        var walk = IntoRoom(game, "Lab", "ChemicalView");
        Tap(game, "ChemicalView/Tutorial/Close", 0.4f);
        LookWithPanel(walk, "ChemicalView");
        game.Pour(0);
        // Beakers 0 and 3 are the wrong pair; 0 and 1, poured further down, make the orange asked
        // for.
        game.Pour(3);
        game.Advance(0.7f);
        game.Frames(6);
        var card = game.Overlay(OverlayKind.Interstitial)?.Node.GetComponent<AdCardView>();
        Assert.NotNull(card);
        // Waits for the ad's close button, so that the look includes it. The wait gives up after
        // 600 frames.
        for (int i = 0; i < 600 && !card.CloseShown; i++) game.Frames(1);
        walk.Look("an interstitial over the lab");
        game.CloseInterstitial();
        walk.Look("ChemicalView try again");
        Tap(game, "ChemicalView/TryAgainPopUp/Button", 0.3f);
        // Trying again brings the tutorial back, and it has to be closed before pouring.
        Tap(game, "ChemicalView/Tutorial/Close", 0.4f);
        game.Pour(0);
        game.Pour(1);
        walk.Look("ChemicalView good mix");
        game.Advance(2.1f);
        Assert.True(game.Node("MedicineEatingScreen").ActiveSelf);
        walk.Look("ChemicalView feeding");
        game.Feed("Capsule");
        game.Advance(0.8f);
        walk.Look("ChemicalView feeding the syrup");
        double u = game.Feed("Syrup");
        // Falls between the perfect pop-up and the next interstitial: the feeding tests find the
        // pop-up absent at 3.2 s after the syrup's touch, present at 3.3 s, and still no ad at 4.2
        // s.
        game.AdvanceTo(u + 3.5);
        walk.Look("ChemicalView ending");
        walk.Done();
    }

    [Fact]
    public void The_germ_hunt_is_whole_in_every_window_shape()
    {
        using var game = GameFixture.AtLevelSelection();
        var walk = IntoRoom(game, "Germs", "VirusView");
        var view = game.Component<VirusView>("VirusView");
        Tap(game, "VirusView/Tutorial/Close", GermHunt.CrossToFirstWave + 0.05f);
        // through a whole wave, a few moments apart
        for (int i = 0; i < 5; i++)
        {
            // The label adds up the 0.45 s waits only, 0.00 to 1.80; the eight frames of each look
            // come on top.
            walk.Look($"VirusView wave at {i * 0.45f:0.00} s");
            game.Advance(0.45f);
        }
        LookWithPanel(walk, "VirusView");
        var friend = view.germs.First(g => g.Tag != VirusView.GermTag);
        // Tapping a friend instead of a germ is what brings up the try-again pop-up. Friends move
        // in and out of reach, so a refused tap is repeated every 3 frames, up to 400 times.
        for (int i = 0; !game.Tap(friend); i++)
        {
            Assert.True(i < 400, "a friend comes within reach");
            game.Frames(3);
        }
        game.Advance(0.5f);
        // An ad may lie over the pop-up and would be looked at in its place.
        game.CloseAds();
        walk.Look("VirusView try again");
        Tap(game, "VirusView/TryAgainPopUp/Card/Button", 1f);
        for (int frames = 0; view.GermCounter < VirusView.GermsToCure; frames++)
        {
            Assert.True(frames < 5000, "ten germs come within reach");
            // Picks a real germ that is more than half grown and is itself the button under its
            // own centre, so the tap cannot land on something in front of it.
            var germ = view.germs.FirstOrDefault(g => g.Tag == VirusView.GermTag && g.LocalScale.X > 0.5f && game.Scene.Input.ClickableButtonAt(game.ScreenPointOf(g)) == g);
            // Time passes only when no germ is in reach. The limit of 5000 therefore counts passes
            // of the loop, not frames.
            if (germ == null) { game.Frames(5); continue; }
            game.Tap(germ);
        }
        game.Advance(3.2f);
        walk.Look("VirusView ending");
        walk.Done();
    }

    [Fact]
    public void The_x_ray_room_is_whole_in_every_window_shape()
    {
        using var game = GameFixture.AtLevelSelection();
        var walk = IntoRoom(game, "Xray", "XrayView");
        Tap(game, "XrayView/Tutorial/Close", 2.1f);
        var room = XrayRoom.Attach(game);
        walk.Look("XrayView scanning");
        // Aims 200 units past the lower end point, so the look is about the furthest the scanner
        // goes and not a spot on the way. The upper end is done likewise.
        room.DragScannerTo(room.Node("ScannerDownEndPoint").LocalPosition.Y - 200);
        walk.Look("XrayView scanner at its lowest");
        room.DragScannerTo(room.Node("ScannerUpEndPoint").LocalPosition.Y + 200);
        walk.Look("XrayView scanner at its highest");
        LookWithPanel(walk, "XrayView");
        for (int bone = 0; bone < 4; bone++)
        {
            room.OpenFixScreen(bone);
            // Looked at before any piece is dropped, while both still lie loose. The two drops
            // then mend the bone, and the wait lets the room move on before the next one opens.
            walk.Look($"XrayView fix screen {bone}");
            room.DropPiece(bone, 1, 1);
            room.DropPiece(bone, 2, 2);
            game.Advance(1.2f);
        }
        game.Advance(2f);
        walk.Look("XrayView ending");
        walk.Done();
    }

    [Fact]
    public void The_eye_examination_is_whole_in_every_window_shape()
    {
        using var game = GameFixture.AtLevelSelection();
        var walk = IntoRoom(game, "Eyes", "EyeView");
        Tap(game, "EyeView/Tutorial/Close", 3.6f);
        var eyes = EyeFixture.Attach(game);
        // Makes sure the opening has run its course, since the drops below need magnifiers that
        // can be dragged.
        Assert.True(eyes.MagnifiersFree);
        walk.Look("EyeView first eye");
        LookWithPanel(walk, "EyeView");
        eyes.DropOn(eyes.Wrong, eyes.UncoveredEye);
        game.Advance(1.2f);
        walk.Look("EyeView a wrong magnifier");
        // Lets the wrong answer play out before the right magnifier is offered to the same eye.
        game.Advance(2.2f);
        eyes.PassOneEye();
        walk.Look("EyeView second eye");
        eyes.DropOn(eyes.Right, eyes.UncoveredEye);
        game.Advance(2.4f);
        walk.Look("EyeView both eyes done");
        game.Advance(4.3f);
        walk.Look("EyeView the glasses");
        // Choosing a pair is what brings the next button tapped below.
        Tap(game, "EyeView/Glasses/Pair2");
        walk.Look("EyeView glasses on and the next button");
        Tap(game, "EyeView/NextButton", 0.6f);
        walk.Look("EyeView ending");
        walk.Done();
    }
}

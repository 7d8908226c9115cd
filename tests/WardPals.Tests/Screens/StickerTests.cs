/*
 * Checks that a finished treatment awards a sticker, and follows that award through the album, the
 * preferences file on disk, the ticks on the treatment choice and the pages of the book. Each test
 * starts its own game through a fixture, then either plays by taps or calls the album's Award
 * directly when only the outcome matters. Time moves only when a test advances the driver, so the
 * short waits between steps are what let screens set up and animations end. Results are read from
 * the album in memory, from the stored JSON and from the scene nodes, so that a disagreement
 * between them shows up.
 */
using System.Text.Json;
using WardPals.Game.Minigames;
using WardPals.Game.Screens;
using WardPals.Game.Shell;
using WardPals.Game.Stickers;
using WardPals.Platform.Hosting;
using WardPals.Platform.UI;
using WardPals.Tests.Minigames;
using WardPals.Tests.Services;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens;

/// <summary>What a child takes away from a treatment: a sticker in the book and a tick on the treatment's tile.</summary>
public class StickerTests
{
    private static StickerAlbum Album(TestDriver game) => game.Manager<GameManager>()!.Stickers;

    /// <summary>
    /// Runs parallel to Treatments.Scenes: the tile at an index belongs to the scene at the same
    /// index, so both must keep the same order or the tick checks look at the wrong tile.
    /// </summary>
    private static readonly string[] Tiles = { "Lab", "Germs", "Xray", "Eyes" };

    /// <summary>
    /// Reads what has reached the disk, not what the album holds in memory. It throws when no file
    /// has been written yet, so a test where nothing may have been saved has to check for the file
    /// first.
    /// </summary>
    private static Dictionary<string, JsonElement> StoredFile(TestDriver game) =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(game.Preferences.FilePath))!;

    /// <summary>The book's place for a sticker on a patient's page (the book opened on the spread that holds it).</summary>
    private static (bool Stuck, string? Picture) Place(TestDriver game, int character, string sticker)
    {
        var view = game.Component<StickerBookView>("StickerBook");
        // Both patients' pages use the same catalogue index: the quotient by SlotsPerPage is the
        // spread and the remainder is the slot. With 8 slots a page, for example, index 10 would
        // be on spread 1, slot 2, on either page.
        int index = StickerCatalogue.IndexOf(sticker);
        while (view.Spread != index / view.SlotsPerPage)
        {
            Assert.True(game.Tap(view.Spread < index / view.SlotsPerPage ? "StickerBook/Next" : "StickerBook/Previous"));
            // Half a second lets the turn finish; a tap during a turn is taken but changes
            // nothing, so the next step of the loop would be lost.
            game.Advance(0.5f);
        }
        var slot = (character == 0 ? view.boyPage : view.girlPage)!.GetChild(index % view.SlotsPerPage);
        // In a slot, child 1 is the stuck sticker and child 0 the outline under it. The picture is
        // read from whichever of the two is on show, so one call tells both the state and the art.
        var stuck = slot.GetChild(1);
        var shown = stuck.ActiveSelf ? stuck : slot.GetChild(0);
        return (stuck.ActiveSelf, shown.GetComponent<Image>()!.sprite?.Path);
    }

    private static void OpenTheBook(TestDriver game)
    {
        // Going to the main menu directly makes this work from any screen, such as the treatment
        // choice a finished game ends on.
        game.Navigation().ReplaceScene(GameScene.MAINMENU);
        game.Advance(0.2f);
        Assert.True(game.Tap("MainMenu/StickerBook"), "the book button takes the tap");
        game.Advance(0.2f);
        Assert.Equal("StickerBook", game.Screen());
    }

    [Theory]
    [InlineData("ChemicalView", 0)]
    [InlineData("VirusView", 1)]
    [InlineData("XrayView", 0)]
    [InlineData("EyeView", 1)]
    public void A_treatment_played_to_its_end_gives_one_sticker_a_tick_on_its_tile_and_a_place_in_the_book(string scene, int character)
    {
        var (game, owner) = Treatments.PlayToTheEnd(scene, character);
        // The owner is disposed rather than the game, because for most treatments it is a fixture
        // around the driver; for the lab the two are the same object.
        using var _ = owner;
        // The sticker is drawn by the game, so the test finds it by asking for every name. Single
        // fails both when nothing was given and when two were.
        var sticker = Assert.Single(StickerCatalogue.Names, n => Album(game).Has(character, n));
        Assert.Equal(0, Album(game).CountOf(1 - character));
        Assert.Equal((character, sticker), Album(game).Newest());
        // The stored number is the sticker's place in the order of awards, not a plain flag: the
        // first one in an empty book gets 1, and the highest is the newest.
        Assert.Equal(1, StoredFile(game)[StickerAlbum.StickerKey(character, sticker)].GetInt32());

        // the choice shows this patient beside the tiles, and the tick on this treatment's tile only
        var choice = game.Component<LevelSelectionView>("LevelSelection");
        Assert.True((character == 0 ? choice.boy : choice.girl)!.ActiveSelf);
        Assert.False((character == 0 ? choice.girl : choice.boy)!.ActiveSelf);
        for (int tile = 0; tile < 4; tile++)
            Assert.Equal(Treatments.Scenes[tile] == scene, game.Find($"LevelSelection/{Tiles[tile]}/Tick").ActiveSelf);
        var tick = game.Find($"LevelSelection/{Tiles[Array.IndexOf(Treatments.Scenes, scene)]}/Tick");
        // The choice has been up for only the 0.2 s that BackAtTheChoice adds at its end, so the
        // tick is still growing; a second later it must be at full size.
        Assert.True(tick.LocalScale.X < 0.5f); // the new tick is on its way in
        game.Advance(1f);
        Assert.Equal(1f, tick.LocalScale.X, 3);

        OpenTheBook(game);
        Assert.Equal((true, StickerCatalogue.ArtPath(sticker)), Place(game, character, sticker));
        // The other patient's place is on the same spread, so this call turns no page and the
        // sparkle checked next is still on the open spread.
        Assert.Equal((false, StickerCatalogue.OutlinePath(sticker)), Place(game, 1 - character, sticker));
        var sparkle = game.Component<StickerBookView>("StickerBook").newestSparkle!;
        Assert.True(sparkle.ActiveSelf);
    }

    [Fact]
    public void The_sticker_pops_out_beside_the_pop_up_and_flies_into_the_book_before_the_room_goes_back()
    {
        using var hunt = GermHunt.Hunting();
        hunt.TapRealGerms(6);
        hunt.NextWave();
        hunt.TapRealGerms(4);
        hunt.Driver.Advance(3.05f); // the good-job pop-up is up
        var reward = hunt.Driver.Component<StickerReward>("VirusView/StickerReward");
        Assert.NotNull(reward.Showing);
        // The award is already in the album while the sticker is only starting to show, so leaving
        // during the animation cannot lose it.
        Assert.Equal(1, Album(hunt.Driver).CountOf(0));
        // Times count from the pop-up. The two waits add up to FlyAt + FlightTime + 0.1, since
        // AppearAt cancels out: the first stops 0.4 s after the sticker appears, the second just
        // after it lands.
        hunt.Driver.Advance(StickerReward.AppearAt + 0.4f);
        Assert.Equal(1f, reward.sticker!.LocalScale.X, 2);
        Assert.Equal(1f, reward.book!.LocalScale.X, 2);
        Assert.Equal(1, hunt.CountPlayed("StickerPop"));
        hunt.Driver.Advance(StickerReward.FlyAt + StickerReward.FlightTime - StickerReward.AppearAt - 0.3f);
        Assert.False(reward.sticker.ActiveSelf); // in the book
        Assert.Equal(1, hunt.CountPlayed("StickerIn"));
        Assert.Equal("VirusView", hunt.Driver.Navigation().RunningScene!.Name);
    }

    [Theory]
    [InlineData("a friend tapped, then home")]
    [InlineData("home in the middle")]
    [InlineData("the back key in the middle")]
    public void Leaving_a_treatment_before_its_end_gives_no_sticker_and_no_tick(string how)
    {
        using var hunt = GermHunt.Hunting();
        // Five germs is half of the 6 + 4 that end the game in the other tests.
        hunt.TapRealGerms(5);
        // The text of the case steers the test. The friend case taps the friend and then goes on
        // into the else branch to leave by home; only the back key case skips the settings panel.
        if (how.StartsWith("a friend")) hunt.Tap(hunt.Friend);
        if (how.Contains("back key")) hunt.Driver.PressBack();
        else
        {
            Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Settings"));
            hunt.Driver.Advance(0.3f);
            Assert.True(hunt.Driver.Tap("VirusView/SettingsPanel/Home"));
        }
        // Longer than the 3.05 s that a finished game needs to bring up its reward, so an award
        // wrongly left pending would have happened by now.
        hunt.Driver.Advance(6f);
        Assert.Equal("LevelSelection", hunt.Driver.Navigation().RunningScene!.Name);
        Assert.Equal(0, Album(hunt.Driver).CountOf(0));
        Assert.All(Treatments.Scenes, s => Assert.False(Album(hunt.Driver).HasFinished(0, s)));
        Assert.All(Tiles, t => Assert.False(hunt.Driver.Find($"LevelSelection/{t}/Tick").ActiveSelf));
        // With nothing saved there may be no file at all; the left side stops StoredFile from
        // being called and throwing in that case.
        Assert.False(File.Exists(hunt.Driver.Preferences.FilePath) && StoredFile(hunt.Driver).Keys.Any(k => k.StartsWith("Sticker.")));
    }

    [Fact]
    public void The_collection_and_ticks_outlive_the_run_and_each_finish_draws_a_sticker_not_yet_collected()
    {
        // One folder serves all three runs, and its unique name keeps test runs from reading each
        // other's stickers.
        var folder = Path.Combine(Path.GetTempPath(), "wardpals-stickers-" + Guid.NewGuid().ToString("N"));
        var given = new List<string>();
        try
        {
            for (int run = 0; run < 3; run++)
            {
                // Only the first run is given a consent; the later ones pass null and must find it
                // in the folder. The game is disposed at the end of each pass, so the next one
                // starts from the file alone.
                using var game = GameFixture.Start(run == 0 ? 1 : null, folder: folder);
                Assert.Equal("MainMenu", game.Screen()); // the consent, kept from the first run
                Assert.Equal(run, Album(game).CountOf(0));
                Assert.Equal(run > 0, Album(game).HasFinished(0, "VirusView"));
                game.Navigation().ReplaceScene(GameScene.VIRUSVIEW);
                game.Advance(0.2f);
                var view = game.Component<VirusView>("VirusView");
                // Counts the germs directly instead of tapping them, which reaches the ending
                // without playing the waves.
                for (int germ = 0; germ < VirusView.GermsToCure; germ++) view.CheckGerms();
                game.Advance(3.1f);
                // Names given in earlier runs are left out, so a repeated draw would match nothing
                // and fail here.
                given.Add(Assert.Single(StickerCatalogue.Names, n => Album(game).Has(0, n) && !given.Contains(n)));
            }
            Assert.Equal(3, given.Distinct().Count());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Once_every_sticker_is_collected_a_finish_still_gives_one_again_and_a_clear_leaves_the_consent()
    {
        using var game = GameFixture.AtMainMenu();
        var random = new WardPals.Platform.Diagnostics.SystemRandom(3);
        // As many awards as there are names fill the book exactly, because a draw prefers stickers
        // not yet collected; one repeat on the way would leave the count short.
        for (int i = 0; i < StickerCatalogue.Names.Count; i++) Album(game).Award(1, "EyeView", random);
        Assert.Equal(StickerCatalogue.Names.Count, Album(game).CountOf(1));
        var again = Album(game).Award(1, "XrayView", random);
        // A repeated sticker moves to the front of the order without raising the count, so Newest
        // is the only sign that it was given.
        Assert.Equal((1, again), Album(game).Newest());
        Assert.Equal(StickerCatalogue.Names.Count, Album(game).CountOf(1));

        Album(game).Clear();
        Assert.Equal(0, Album(game).CountOf(1));
        Assert.Null(Album(game).Newest());
        var stored = StoredFile(game);
        Assert.Equal(1, stored["GDPR"].GetInt32());
        Assert.DoesNotContain(stored.Keys, k => k.StartsWith("Sticker.") || k.StartsWith("Treated."));
    }

    /// <summary>
    /// Each entry is the whole text of a preferences file. All of them hold a good consent, so the
    /// game must still open on the main menu.
    /// </summary>
    public static TheoryData<string> HostileStores => new()
    {
        // every kind of wrong value under our keys, beside a good consent
        """{ "GDPR": 1, "Sticker.Boy.Kitten": "yes", "Sticker.Boy.Frog": -5, "Sticker.Girl.Owl": 2147483647, "Sticker.Boy.Dragon": 3, "Treated.Boy.VirusView": [1], "Treated.Girl.Nowhere": 1, "Sticker.Boy.Fox": 1.5 }""",
        // the largest orders there are, so the next one cannot simply be one more
        """{ "Sticker.Boy.Heart": 2147483646, "GDPR": 1, "Sticker.Girl.Heart": 2147483647, "Treated.Girl.EyeView": -1 }""",
        // keys that only look like ours
        """{ "GDPR": 1, "sticker.boy.kitten": 1, "Sticker.": 4, "Sticker.Boy.": 2, "Treated..": 1, "Sticker.Boy.Kitten.Extra": 9 }""",
    };

    [Theory]
    [MemberData(nameof(HostileStores))]
    public void A_hostile_store_keeps_the_consent_and_the_book_and_a_finish_still_work(string file)
    {
        var folder = Path.Combine(Path.GetTempPath(), "wardpals-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Has to be written before the game starts, and Start is given no consent, so the one in
        // this file is the only one it can find.
        File.WriteAllText(Path.Combine(folder, "preferences.json"), file);
        try
        {
            using var game = GameFixture.Start(folder: folder);
            Assert.Equal("MainMenu", game.Screen()); // the consent was read, not lost
            OpenTheBook(game);
            Assert.True(game.Tap("StickerBook/Back"));
            game.Advance(0.2f);

            // Counted rather than assumed, so the test does not fix how many of the odd entries
            // pass as stickers, only that a finish adds exactly one.
            var before = StickerCatalogue.Names.Count(n => Album(game).Has(0, n));
            var sticker = Album(game).Award(0, "XrayView", game.Scene.Random);
            Assert.Equal(before + 1, StickerCatalogue.Names.Count(n => Album(game).Has(0, n)));
            // In the second file an order already stands at 2147483647. Adding 1 would wrap to
            // -2147483648, and the sticker just given would rank as the oldest.
            Assert.Equal((0, sticker), Album(game).Newest());
            Assert.True(Album(game).HasFinished(0, "XrayView"));

            var stored = StoredFile(game);
            Assert.Equal(1, stored["GDPR"].GetInt32());
            // The text and the array of the first file must be gone after a save. A fraction such
            // as 1.5 is also a JSON number, so this line alone would let it through.
            Assert.All(stored.Values, v => Assert.Equal(JsonValueKind.Number, v.ValueKind));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_germ_row_follows_the_germ_count_through_a_try_again_and_past_the_tenth()
    {
        // Open stops at the tutorial, where the row is still hidden; closing it with the cross
        // leads to the first wave.
        using var hunt = GermHunt.Open();
        Assert.False(hunt.View.germRow!.ActiveSelf);
        hunt.TapCross();
        hunt.Driver.Advance(GermHunt.CrossToFirstWave + GermHunt.IntoWave);
        Assert.True(hunt.View.germRow.ActiveSelf);
        Assert.Equal(0, hunt.View.GermRowFilled);

        // A list taken once, so indexing does not shift if tapped germs drop out of RealGerms.
        var germs = hunt.RealGerms.ToList();
        for (int i = 0; i < 4; i++)
        {
            hunt.Tap(germs[i]);
            Assert.Equal(hunt.View.GermCounter, hunt.View.GermRowFilled);
        }
        hunt.Tap(hunt.Friend);
        hunt.Driver.Advance(0.5f);
        Assert.Equal(4, hunt.View.GermRowFilled);
        Assert.True(hunt.Driver.Tap("VirusView/TryAgainPopUp/Card/Button"));
        hunt.Driver.Advance(GermHunt.IntoWave);
        Assert.Equal(4, hunt.View.GermRowFilled); // the count goes on from where it stood, and so does the row
        // 4 + 6 fills the ten places; the next tap raises the counter to 11 while the row stays at
        // 10.
        hunt.TapRealGerms(6);
        Assert.Equal(10, hunt.View.GermRowFilled);
        hunt.Tap(hunt.RealGerms.Last());
        Assert.Equal(11, hunt.View.GermCounter);
        Assert.Equal(10, hunt.View.GermRowFilled); // ten places, however many more are caught
        hunt.Driver.Advance(0.5f);
        // Only places with a child have a filled mark to measure, and after half a second each
        // must have finished growing.
        Assert.All(hunt.View.germRow.Children.Where(p => p.ChildCount > 0), p => Assert.Equal(1f, p.GetChild(0).LocalScale.X, 3));
    }

    [Fact]
    public void The_book_opens_where_the_newest_sticker_is_turns_its_pages_and_answers_the_back_key()
    {
        using var game = GameFixture.AtMainMenu();
        var random = new WardPals.Platform.Diagnostics.SystemRandom(5);
        Album(game).Award(0, "VirusView", random);
        var last = StickerCatalogue.Names[^1];
        // Written straight to the preferences to choose the sticker, which Award would draw at
        // random. 99 outranks the order of the boy's single award, so the girl's sticker counts as
        // the newest.
        game.Preferences.SetInt(StickerAlbum.StickerKey(1, last), 99); // the girl's newest is on the last spread
        OpenTheBook(game);
        var view = game.Component<StickerBookView>("StickerBook");
        Assert.True(view.SpreadCount > 1);
        Assert.Equal(view.SpreadCount - 1, view.Spread);
        Assert.False(game.Find("StickerBook/Next").ActiveSelf);
        var sparkle = view.newestSparkle!;
        var lastSlot = view.girlPage!.GetChild(StickerCatalogue.IndexOf(last) % view.SlotsPerPage);
        Assert.True(System.Numerics.Vector3.Distance(lastSlot.WorldPosition, sparkle.WorldPosition) < 1e-4f);
        // places past the end of the catalogue are not shown at all
        Assert.False(view.girlPage.GetChild(view.SlotsPerPage - 1).ActiveSelf);

        Assert.True(game.Tap("StickerBook/Previous"));
        Assert.Equal(1, game.Audio.CountOf("PageTurn"));
        Assert.True(game.Tap("StickerBook/Previous")); // a tap while the page turns changes nothing
        game.Advance(0.5f);
        // Two taps but only one spread back: the second fell within the first turn.
        Assert.Equal(view.SpreadCount - 2, view.Spread);
        Assert.False(game.Find("StickerBook/Book/TurningPage").ActiveSelf);
        Assert.True(game.Find("StickerBook/Next").ActiveSelf);

        game.PressBack();
        game.Advance(0.2f);
        Assert.Equal("MainMenu", game.Screen());
        Assert.Equal(GameScene.MAINMENU, game.Top());
    }

    [Fact]
    public void A_grown_up_clears_the_stickers_and_ticks_behind_the_check_with_a_second_tap_and_the_consent_stays()
    {
        using var game = GameFixture.AtMainMenu();
        var random = new WardPals.Platform.Diagnostics.SystemRandom(8);
        Album(game).Award(0, "VirusView", random);
        Album(game).Award(1, "EyeView", random);
        const string tile = "MainMenu/GrownUps/Panel/Card/Rows/ClearStickers";
        Assert.False(game.Find(tile).ActiveInHierarchy); // nothing of the card is there before the check

        Assert.True(game.Tap("MainMenu/GrownUps/Button"));
        game.Advance(0.3f);
        Assert.True(ServicesFixture.PassGate(game));
        game.Advance(0.4f);
        var clear = game.Component<ClearStickersTile>(tile);
        Assert.True(game.Tap(tile));
        Assert.True(clear.IsArmed);
        game.Advance(clear.confirmSeconds + 0.1f); // a grown-up who thought better of it
        Assert.False(clear.IsArmed);
        // The first tap only arms the tile, so once the time has run out the boy's sticker must
        // still be there.
        Assert.Equal(1, Album(game).CountOf(0));

        // The tile was disarmed by the wait, so this tap arms it afresh and the next, with no time
        // between, clears.
        Assert.True(game.Tap(tile));
        Assert.True(game.Tap(tile));
        Assert.Equal(0, Album(game).CountOf(0) + Album(game).CountOf(1));
        Assert.False(Album(game).HasFinished(0, "VirusView") || Album(game).HasFinished(1, "EyeView"));
        var stored = StoredFile(game);
        Assert.Equal(1, stored["GDPR"].GetInt32());
        Assert.DoesNotContain(stored.Keys, k => k.StartsWith("Sticker.") || k.StartsWith("Treated."));
    }

    [Fact]
    public void A_hundred_visits_to_the_book_with_page_turns_and_taps_leave_the_scene_as_it_was()
    {
        using var game = GameFixture.AtMainMenu();
        Album(game).Award(0, "VirusView", new WardPals.Platform.Diagnostics.SystemRandom(2));
        // One visit before the first census puts anything made on first use into the baseline; the
        // 10 s lets what is only passing go away.
        OpenTheBook(game);
        game.PressBack();
        game.Advance(10f);
        var first = game.Scene.Census();
        for (int visit = 0; visit < 100; visit++)
        {
            Assert.True(game.Tap("MainMenu/StickerBook"), $"visit {visit}: the book button is covered");
            game.Advance(0.2f);
            // Next is hidden on the last spread, so the test turns back from there; either way
            // every visit has a page turn.
            Assert.True(game.Tap(game.Find("StickerBook/Next").ActiveSelf ? "StickerBook/Next" : "StickerBook/Previous"));
            game.Advance(0.5f);
            // Goes round Slot1 to Slot8: visit 7 taps Slot8 and visit 8 starts again at Slot1.
            Assert.True(game.Tap("StickerBook/Book/BoyPage/Slot" + (1 + visit % 8)));
            // Zero to four frames, so the book is left at differing moments after the tap.
            game.Frames(visit % 5);
            game.PressBack();
            game.Advance(0.2f);
            Assert.Equal("MainMenu", game.Screen());
        }
        game.Advance(10f);
        Assert.Equal(first, game.Scene.Census());
    }

    [Fact]
    public void Only_the_first_treatment_choice_after_a_finish_greets_the_new_tick_whichever_patient_comes_next()
    {
        using var game = GameFixture.AtLevelSelection(character: 1);
        Album(game).Award(0, "XrayView", new WardPals.Platform.Diagnostics.SystemRandom(4)); // the boy's, just now
        // Opens the choice anew so that it reads the award. This is the one showing that may greet
        // the tick, and it is spent on the girl, who has none.
        game.Navigation().ReplaceScene(GameScene.LEVELSELECTION);
        game.Advance(0.2f);
        Assert.False(game.Find("LevelSelection/Xray/Tick").ActiveSelf); // the girl has not done it

        game.PressBack();
        game.Advance(0.2f);
        Assert.True(game.Tap("CharacterSelection/BoyButton"));
        game.Advance(0.2f);
        var tick = game.Find("LevelSelection/Xray/Tick");
        Assert.True(tick.ActiveSelf);
        // The wait is the same 0.2 s after which a new tick is still below half size, so full size
        // here means it was not animated.
        Assert.Equal(1f, tick.LocalScale.X, 3); // an old tick by now: it is simply there
    }
}

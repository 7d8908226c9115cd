/*
 * Starts the game with an extra folder of content and checks that the room in it behaves like a
 * built-in one, from its tile to its analytics. Most tests enter through InTheRoom, which taps the
 * tile and confirms the arrival, then drive the room by taps, drags or the back key. The last one
 * hands the controls to the autoplayer, which has no way to play this room and must leave it out.
 */
using System.Text.Json;
using WardPals.Game.Autoplay;
using WardPals.Game.Shell;
using WardPals.Platform.Hosting;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens.TestRoom;

/// <summary>
/// A room kept in the test fixtures (one row of a screen table, one template, one class) joins the game: its
/// tile, the back key and home, its drag routing, its own sound and its analytics all come from those three.
/// </summary>
public class TestRoomTests
{
    private static readonly string AddOn = Path.Combine(AppContext.BaseDirectory, "Fixtures", "addon");
    /// <summary>
    /// Must equal the number navigation reports for the room, which InTheRoom compares with Top.
    /// </summary>
    private const GameScene Bandage = (GameScene)100;

    /// <summary>
    /// The caller disposes the driver. The manager's currentScene changes with the tap itself,
    /// while the screen and the navigation's top are checked only after 0.2 s.
    /// </summary>
    private static TestDriver InTheRoom(int character = 0)
    {
        var game = GameFixture.AtLevelSelection(character, AddOn);
        Assert.True(game.Tap("LevelSelection/Bandage"));
        Assert.Equal("BandageRoom", game.Get<GameManager>()!.currentScene);
        game.Advance(0.2f);
        Assert.Equal("BandageRoom", game.Screen());
        Assert.Equal(Bandage, game.Top());
        return game;
    }

    [Fact]
    public void Its_tile_joins_the_four_and_all_five_fit_the_choice()
    {
        using var game = GameFixture.AtLevelSelection(0, AddOn);
        var tiles = new[] { "Lab", "Germs", "Xray", "Eyes", "Bandage" }.Select(t => game.Find("LevelSelection/" + t)).ToArray();
        Assert.Equal(tiles.Select(t => t.SiblingIndex).Order(), tiles.Select(t => t.SiblingIndex)); // laid out in the ids' order
        // Each of the ten pairs is measured once. The gap needed shrinks with the tiles: at a
        // scale of 0.8 the centres must be more than 240 apart.
        for (int i = 0; i < tiles.Length; i++)
            for (int j = i + 1; j < tiles.Length; j++)
                Assert.True(Vector3Distance(tiles[i], tiles[j]) > 300f * tiles[i].LocalScale.X, $"{tiles[i].Name} and {tiles[j].Name} overlap");
    }

    /// <summary>
    /// Local positions can be compared here because the tiles share one parent.
    /// </summary>
    private static float Vector3Distance(WardPals.Platform.SceneTree.SceneNode a, WardPals.Platform.SceneTree.SceneNode b) =>
        System.Numerics.Vector3.Distance(a.LocalPosition, b.LocalPosition);

    [Fact]
    public void It_is_entered_from_its_tile_shows_the_chosen_patient_and_is_left_by_the_back_key()
    {
        foreach (var character in new[] { 0, 1 })
        {
            using var game = InTheRoom(character);
            Assert.Equal(character == 0, game.Find("BandageRoom/Patient/Boy").ActiveSelf);
            Assert.Equal(character != 0, game.Find("BandageRoom/Patient/Girl").ActiveSelf);
            game.PressBack();
            game.Advance(0.2f);
            Assert.Equal("LevelSelection", game.Screen());
        }
    }

    [Fact]
    public void Home_on_its_settings_panel_asks_for_an_interstitial_and_goes_back_to_the_choice()
    {
        using var game = InTheRoom();
        Assert.True(game.Tap("BandageRoom/SettingsPanel/Settings"));
        game.Advance(0.3f);
        Assert.True(game.Tap("BandageRoom/SettingsPanel/Home"));
        // Checked before time moves, since the request is made by the tap and not by the return to
        // the choice.
        Assert.True(game.InterstitialPending());
        game.Advance(0.2f);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(GameScene.LEVELSELECTION, game.Top());
    }

    [Fact]
    public void The_plaster_routed_by_the_rooms_own_rows_plays_its_sound_ends_the_room_and_reports_it()
    {
        using var game = InTheRoom();
        game.Drag("BandageRoom/Tray/Plaster", "BandageRoom/Tray"); // dropped away from the graze: nothing
        Assert.Equal(0, game.Audio.CountOf("StickerIn"));
        game.Drag("BandageRoom/Tray/Plaster", "BandageRoom/Graze");
        Assert.Equal(1, game.Audio.CountOf("StickerIn"));
        Assert.True(game.Find("BandageRoom/GoodJobPopUp").ActiveSelf);
        // Runs on past the ending and closes any ads, so the finish has been reported by the time
        // the events are read.
        Treatments.BackAtTheChoice(game);
        Assert.Equal(new[] { "minigame_started:BandageRoom", "minigame_finished:BandageRoom" }, Events(game));
    }

    [Fact]
    public void The_attract_mode_leaves_a_room_it_cannot_play_out_of_its_round_and_goes_home_when_it_lands_in_one()
    {
        using var game = InTheRoom();
        var player = new AutoPlayer(game.Scene, seed: 3);
        // The player acts through this hook before each frame, so it does nothing unless frames
        // are run.
        game.BeforeFrame = player.BeforeFrame;
        // At most 72,000 frames, twenty minutes at 60 a second; the loop ends sooner at the first
        // full round or the first time the player is stuck.
        for (int i = 0; i < 60 * 60 * 20 && player.RoundsDone == 0 && player.StuckCount == 0; i++) game.Frames(1);

        Assert.True(player.RoundsDone == 1, $"on {player.ScreenName}, {player.Doing}:\n" + string.Join("\n", player.Visits) + string.Join("\n", game.Log.Lines.TakeLast(30)));
        Assert.Equal(0, player.StuckCount);
        Assert.Equal(8, player.Visits.Count);
        Assert.DoesNotContain(player.Visits, v => v.Room == "BandageRoom");
        // Two separate messages: this one for starting inside the room, the next for skipping its
        // tile when the round is planned.
        Assert.Contains("autoplay: no way to play BandageRoom; going home", game.Log.Lines);
        Assert.Contains("autoplay: no way to play BandageRoom (tile 50); it is left out of the round", game.Log.Lines);
    }

    /// <summary>
    /// Turns each analytics line into "name:game". A line without a game parameter throws, so these
    /// tests accept only events that carry one.
    /// </summary>
    private static string[] Events(TestDriver game) =>
        game.AnalyticsLines.Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            return root.GetProperty("name").GetString() + ":" + root.GetProperty("parameters").GetProperty("game").GetString();
        }).ToArray();
}

/*
 * Runs the same checks over the treatment rooms that have a tile, taking tile name, tile id and
 * room name from RoomTable, so a room added to the screen table is covered without a change here.
 * Each test enters by tapping the tile on level selection and waits for the switch. Leaving by the
 * back key must be silent and free of interstitials, while leaving by home must ask for one.
 */
using WardPals.Game.Shell;

namespace WardPals.Tests.Screens;

/// <summary>What every treatment room shares: how it is entered and left, and which patient waits in it.</summary>
public class MiniGameEntryTests
{
    public static TheoryData<string, int, string> Rooms => RoomTable.Theory();

    [Theory, MemberData(nameof(Rooms))]
    public void The_chosen_patient_waits_in_every_room_and_the_back_key_returns_to_the_choice(string tile, int id, string room)
    {
        foreach (var character in new[] { 0, 1 })
        {
            // A new game for each character, because the choice is made on the way to level
            // selection.
            using var game = GameFixture.AtLevelSelection(character);
            Assert.True(game.Tap("LevelSelection/" + tile));
            // Checked before any time is advanced: the tap itself records the room, and the screen
            // follows during the wait.
            Assert.Equal(room, game.Manager<GameManager>()!.currentScene);
            game.Advance(0.2f);
            Assert.Equal(room, game.Screen());
            var view = game.Navigation().RunningScene!.GetComponent<WardPals.Game.Minigames.MiniGameView>()!;
            var shown = character == 0 ? view.boyData : view.girlData;
            var hidden = character == 0 ? view.girlData : view.boyData;
            Assert.NotEmpty(shown);
            Assert.All(shown, n => Assert.True(n.ActiveSelf, $"{n.Path} should show in {room}"));
            // A node may be listed for both patients. Such a node has to show, so it is taken out
            // before the rest are checked as hidden.
            Assert.All(hidden.Except(shown), n => Assert.False(n.ActiveSelf, $"{n.Path} should be hidden in {room}"));
            Assert.Equal(RoomTable.Rooms.Single(r => r.tile!.id == id).value, game.Top());

            int clicks = game.Audio.CountOf("ButtonClick");
            game.PressBack();
            game.Advance(0.2f);
            Assert.Equal("LevelSelection", game.Screen());
            Assert.Equal(clicks, game.Audio.CountOf("ButtonClick"));
            Assert.False(game.InterstitialPending());
        }
    }

    [Theory, MemberData(nameof(Rooms))]
    public void A_tap_anywhere_on_the_tutorial_card_starts_the_room_once_and_its_go_button_is_big(string tile, int id, string room)
    {
        using var game = GameFixture.AtLevelSelection();
        Assert.True(game.Tap("LevelSelection/" + tile));
        game.Advance(0.2f);
        var tutorial = game.Find(room + "/Tutorial");
        var go = game.Find(room + "/Tutorial/Close");
        // Size is in the node's own units; the scale turns it into world units and the division
        // into design units. A width of 200 at a scale equal to DesignToWorld gives 200 and
        // passes, at half that scale 100 and fails.
        float across = go.Size.X * go.LossyScale.X / WardPals.Platform.UI.Canvas.DesignToWorld;
        Assert.True(across >= 140f, $"the go button is {across:0} design units across");

        // well away from the middle of the card, where nothing but the card itself is
        var card = game.Find(room + "/Tutorial/Bubble");
        // The offsets are fractions of the card's size in its own space, so the point stays on the
        // card whatever its size or place.
        var at = card.TransformPoint(new System.Numerics.Vector3(-card.Size.X * 0.4f, card.Size.Y * 0.1f, 0));
        int clicks = game.Audio.CountOf("ButtonClick");
        game.TapAt(game.Scene.MainCamera.WorldToScreen(at));
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        game.TapAt(game.Scene.MainCamera.WorldToScreen(at)); // a second tap while it folds away
        Assert.False(game.Tap(go));
        game.Advance(0.4f);
        Assert.False(tutorial.ActiveSelf);
        Assert.Equal(clicks + 1, game.Audio.CountOf("ButtonClick"));
        // The rows hold three values, so the method must take the id even though it has no use for
        // it.
        _ = id;
    }

    [Theory, MemberData(nameof(Rooms))]
    public void Home_in_a_room_asks_for_an_interstitial_and_returns_to_the_choice(string tile, int id, string room)
    {
        using var game = GameFixture.AtLevelSelection();
        Assert.True(game.Tap("LevelSelection/" + tile));
        game.Advance(0.2f);
        var view = game.Navigation().RunningScene!.GetComponent<WardPals.Game.Minigames.MiniGameView>()!;
        // Called on the view directly, so the tutorial card still open at this point does not get
        // in the way.
        view.OnHomeClicked();
        Assert.True(game.InterstitialPending());
        game.Advance(0.2f);
        Assert.Equal("LevelSelection", game.Screen());
        Assert.Equal(room, game.Manager<GameManager>()!.currentScene); // kept when going back to the menus
        Assert.Equal(GameScene.LEVELSELECTION, game.Top());
        _ = id;
    }
}

using WardPals.Game.Minigames;
using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Hosting;
using WardPals.Platform.SceneTree;
using WardPals.Tests.Kit;
using WardPals.Tests.Screens;
using WardPals.Game.Testing;

namespace WardPals.Tests.Minigames;

/// <summary>The named steps that take a test into a treatment room, shared by every room's fixture.</summary>
internal static class RoomSteps
{
    /// <summary>The room's template opened on its own (it brings the managers) for a patient; its set-up has run, the tutorial is up.</summary>
    public static TestDriver OpenAlone(string room, int character, IRandom? random)
    {
        var game = KitFixture.Game(random, "Minigames/" + room);
        game.Frames(1); // the managers have taken their first steps; the set-up is still 0.1 s away
        game.Manager<GameManager>()!.chosenCharacter = character;
        game.Advance(0.15f);
        return game;
    }

    /// <summary>From the menus, as a child goes: the patient, then the room's tile; its set-up has run, the tutorial is up.</summary>
    public static TestDriver EnterByItsTile(string room, int character, IRandom? random = null)
    {
        var game = GameFixture.Start(1, random);
        Assert.True(game.Tap("MainMenu/Play"));
        game.Advance(0.2f);
        Assert.True(game.Tap(character == 0 ? "CharacterSelection/BoyButton" : "CharacterSelection/GirlButton"));
        game.Advance(0.2f);
        var tile = game.Navigation().Screens.Tiles.Single(r => r.room == room).tile!.name;
        Assert.True(game.Tap("LevelSelection/" + tile));
        game.Advance(0.2f);
        Assert.Equal(room, game.Screen());
        return game;
    }

    /// <summary>The tutorial's cross: the room starts its play.</summary>
    public static void CloseTutorial(TestDriver game, string room) =>
        Assert.True(game.Tap(room + "/Tutorial/Close"), "the tutorial's cross takes the tap");
}

/// <summary>A room's fixture: the game it runs in, the room's view and nodes by path, and its patient.</summary>
internal abstract class RoomFixture<TView>(TestDriver game, string room) : IDisposable where TView : MiniGameView
{
    public TestDriver Game { get; } = game;
    /// <summary>The room's screen name, the root of its paths.</summary>
    public string Room { get; } = room;
    /// <summary>The room's view as it was opened (still readable once the room has gone).</summary>
    public TView View { get; } = game.Component<TView>(room);

    public SceneNode Node(string path) => Game.Find(Room + "/" + path);
    public double Now => Game.Scene.Clock.GameTime;
    /// <summary>"Boy" or "Girl", the patient the room shows.</summary>
    public string Patient => Game.Manager<GameManager>()!.chosenCharacter != 0 ? "Girl" : "Boy";

    public void CloseTutorial() => RoomSteps.CloseTutorial(Game, Room);

    public void Dispose() => Game.Dispose();
}

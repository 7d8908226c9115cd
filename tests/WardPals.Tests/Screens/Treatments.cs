using WardPals.Platform.Hosting;
using WardPals.Tests.Minigames;
using WardPals.Game.Testing;

namespace WardPals.Tests.Screens;

/// <summary>Each treatment played by taps and drags to its happy ending, then on until the treatment choice is back.</summary>
internal static class Treatments
{
    public static readonly string[] Scenes = RoomTable.Rooms.Select(r => r.room!).ToArray();

    /// <summary>The driver stands on the treatment choice the room went back to by itself; dispose the owner.</summary>
    public static (TestDriver Game, IDisposable Owner) PlayToTheEnd(string scene, int character)
    {
        switch (scene)
        {
            case "ChemicalView":
            {
                var game = LabFixture.Open(2, character); // beakers 0 and 1 make target 2
                game.Pour(0);
                game.Pour(1);
                game.Advance(2.1f);
                game.Feed("Capsule");
                game.Advance(0.8f);
                game.Feed("Syrup");
                return (BackAtTheChoice(game), game);
            }
            case "VirusView":
            {
                var hunt = GermHunt.Hunting(character);
                hunt.TapRealGerms(6);
                hunt.NextWave();
                hunt.TapRealGerms(4);
                return (BackAtTheChoice(hunt.Driver), hunt);
            }
            case "XrayView":
            {
                var room = XrayRoom.Scanning(character);
                for (int bone = 0; bone < 4; bone++)
                {
                    room.Mend(bone);
                    room.UntilClosed(bone);
                }
                return (BackAtTheChoice(room.Game), room);
            }
            case "EyeView":
            {
                var eye = EyeFixture.Testing(character);
                eye.PassOneEye();
                eye.DropOn(eye.Right, eye.UncoveredEye);
                eye.Game.Advance(6.7f);
                Assert.True(eye.Game.Tap("EyeView/Glasses/Pair2"));
                Assert.True(eye.Game.Tap("EyeView/NextButton"));
                return (BackAtTheChoice(eye.Game), eye);
            }
            default: throw new ArgumentException(scene);
        }
    }

    /// <summary>Runs on, closing the ads a parent would close, until the treatment choice shows; at most 20 s of play.</summary>
    public static TestDriver BackAtTheChoice(TestDriver game)
    {
        for (int frame = 0; game.Navigation().RunningScene?.Name != "LevelSelection"; frame++)
        {
            Assert.True(frame < 1200, "the room goes back to the treatment choice by itself");
            game.CloseAds();
            game.Frames(1);
        }
        game.Advance(0.2f); // its set-up has run
        return game;
    }
}

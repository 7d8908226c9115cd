using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Tests.Kit;

namespace WardPals.Tests.Shell;

public class StartTests
{
    [Fact]
    public void The_game_starts_from_its_start_templates_with_music_and_nothing_for_authors_to_fix()
    {
        using var game = KitFixture.Game(null, GameAssembly.StartTemplates.ToArray());
        game.Advance(3f);
        foreach (var name in GameAssembly.StartTemplates) Assert.Contains(game.Scene.Roots, r => r.Name == name.Split('/')[^1]);
        Assert.Contains("Music", game.Audio.PlayedPaths);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level >= LogLevel.Warning);
    }
}

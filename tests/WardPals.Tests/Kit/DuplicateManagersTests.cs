namespace WardPals.Tests.Kit;

public class DuplicateManagersTests
{
    [Fact]
    public void A_second_copy_of_the_managers_removes_itself_without_a_sound()
    {
        using var game = KitFixture.Game(null, "Managers");
        game.Frames(2);
        Assert.Equal(1, game.Audio.CountOf("Music"));

        // A screen opened on its own brings the managers; when they are already there its copy gives way in silence.
        game.Scene.Instantiate(game.Host.Templates.Require("Managers"));
        game.Frames(2);
        Assert.Equal(1, game.Audio.CountOf("Music"));
        Assert.Single(game.Audio.Played, v => v.Clip.Path == "Music" && v.StoppedAt == null);
    }
}

using System.Numerics;
using WardPals.Platform.UI;
using WardPals.Tests.Kit;
using WardPals.Game.Testing;

namespace WardPals.Tests.Layout;

public class WindowFillTests
{
    /// <summary>The background's floor line, in design units of the screen, as the window shows it now.</summary>
    private static float FloorAt(WardPals.Game.Testing.TestDriver game, string room, int w, int h)
    {
        game.Scene.MainCamera.ViewportWidth = w;
        game.Scene.MainCamera.ViewportHeight = h;
        game.Frames(1);
        var bg = game.Find(room + "/Background");
        var fill = bg.GetComponent<WindowFill>()!;
        return game.Find(room).InverseTransformPoint(bg.TransformPoint(new Vector3(fill.pivot, 0))).Y;
    }

    [Theory]
    [InlineData("Minigames/XrayView", "XrayView")]
    [InlineData("Minigames/ChemicalView", "ChemicalView")]
    [InlineData("Minigames/VirusView", "VirusView")]
    public void A_room_grown_for_a_wide_window_keeps_its_floor_under_the_patient(string template, string room)
    {
        using var game = KitFixture.Game(null, template);
        game.Frames(1);
        float floor = FloorAt(game, room, 1920, 1080);
        Assert.True(floor < -200f, $"the floor line of {room} is set ({floor:0})");
        foreach (var (w, h) in new[] { (2560, 1080), (3840, 1080) })
            Assert.Equal(floor, FloorAt(game, room, w, h), 1f);
        // a 4:3 window is taller than the picture: it grows about its middle, and the floor goes down with it
        Assert.True(FloorAt(game, room, 1024, 768) < floor);
    }

    /// <summary>
    /// A backdrop that already covers the window stays at its own size (its raster then lands texel for pixel), and one
    /// that must grow grows just past the cover.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2520, 1080, 1f)]
    [InlineData(2560, 1080, 2560f / 2520f * 1.001f)]
    [InlineData(1024, 768, 4f / 3f * 1.001f)]
    public void A_backdrop_grows_only_when_the_window_shows_past_it(int w, int h, float expected)
    {
        using var game = KitFixture.Game(null, "Minigames/ChemicalView");
        game.Scene.MainCamera.ViewportWidth = w;
        game.Scene.MainCamera.ViewportHeight = h;
        game.Frames(1);
        Assert.Equal(expected, game.Find("ChemicalView/Background").LocalScale.X, 4);
    }
}

using System.Numerics;
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed class ShownPartTests
{
    // A 2520 x 1080 backdrop raster and the fractions of it a window shows.
    [Theory]
    [InlineData(0.1194f, 0.8806f, 256, 1984)]   // a 16:9 window over the middle: 1918 px shown, a step more made, in steps
    [InlineData(0.0f, 0.7612f, 0, 1984)]      // slid to the left edge: the same size, so the rooms share their textures
    [InlineData(0.2388f, 1.0f, 536, 1984)]    // slid to the right edge: kept inside the picture
    [InlineData(0.2f, 0.8f, 448, 1600)]       // a 4:3 window
    [InlineData(-0.1f, 1.1f, 0, 2520)]        // a window wider than the picture: all of it
    [InlineData(0.5f, 0.5f, 0, 2520)]         // nothing sensible known: all of it
    public void The_part_made_holds_what_shows_in_steps_and_its_size_follows_only_how_much_shows(float left, float right, int x, int width)
    {
        var part = ShownPart.Of(left, 0f, right, 1f, 2520, 1080);
        Assert.Equal((x, width), (part.X, part.Width));
        Assert.Equal((0, 1080), (part.Y, part.Height));
        if (right > left)
            Assert.True(part.X <= Math.Max(0, left) * 2520 && part.X + part.Width >= Math.Min(1, right) * 2520, $"{part} leaves out some of what shows");
    }

    [Fact]
    public void A_window_shows_the_fractions_of_an_upright_picture_it_covers_and_nothing_is_known_of_a_turned_one()
    {
        var sprite = new WardPals.Platform.Resources.Sprite("Backgrounds/Room", "room.svg", new Vector2(2520, 1080));
        // The picture 2520 x 1080 units, drawn 1:1 centred in a 1920 x 1080 window (y up in the scene, down on screen).
        var m = Matrix3x2.CreateScale(2520, 1080) * new Matrix3x2(1, 0, 0, -1, 960, 540);
        var shown = Renderer.ShownIn(sprite, 1f, Vector2.One, m, 1920, 1080)!.Value;
        Assert.Equal(300f / 2520, shown.Left, 4);
        Assert.Equal(2220f / 2520, shown.Right, 4);
        Assert.Equal(0f, shown.Top, 4);
        Assert.Equal(1f, shown.Bottom, 4);

        Assert.Null(Renderer.ShownIn(sprite, 1f, Vector2.One, Matrix3x2.CreateRotation(0.3f) * m, 1920, 1080));
        Assert.Null(Renderer.ShownIn(sprite, 0.3f, Vector2.One, m, 1920, 1080));   // small enough for a page: made whole
    }
}

using System.Numerics;
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

/// <summary>A quad is sampled texel by texel only where that gives the very picture filtering would.</summary>
public class TexelsOnPixelsTests
{
    // Corners left, top, right, bottom on screen; texture rectangle u0, v0, u1, v1; texture size.
    public static TheoryData<string, float[], float[], int, int, bool> Quads => new()
    {
        { "a room's backdrop at its own size in a window as tall as it", [-300, 0, 2220, 1080], [0, 0, 1, 1], 2520, 1080, true },
        { "a picture on a page, on whole pixels and texels", [10, 20, 138, 84], [0.25f, 0.5f, 0.375f, 0.5625f], 1024, 1024, true },
        { "grown a hair to cover a window", [-301.26f, -0.54f, 2221.26f, 1080.54f], [0, 0, 1, 1], 2520, 1080, false },
        { "drawn smaller than its raster", [-200, 0, 1480, 720], [0, 0, 1, 1], 1635, 701, false },
        { "at its own size but half a pixel off", [-299.5f, 0, 2220.5f, 1080], [0, 0, 1, 1], 2520, 1080, false },
        { "its texels starting between two", [10, 20, 138, 84], [0.2501f, 0.5f, 0.3751f, 0.5625f], 1024, 1024, false },
        { "mirrored", [2220, 0, -300, 1080], [0, 0, 1, 1], 2520, 1080, false },
        { "upside down in its texture", [-300, 0, 2220, 1080], [0, 1, 1, 0], 2520, 1080, false },
    };

    [Theory, MemberData(nameof(Quads))]
    public void Only_a_quad_whose_texels_fall_on_whole_pixels_one_to_one_is_sampled_texel_by_texel(string what, float[] at, float[] uv, int width, int height, bool expected)
    {
        var (tl, bl, br, tr) = (new Vector2(at[0], at[1]), new Vector2(at[0], at[3]), new Vector2(at[2], at[3]), new Vector2(at[2], at[1]));
        Assert.True(expected == TexelsOnPixels.Holds(tl, bl, br, tr, uv[0], uv[1], uv[2], uv[3], width, height), what);
    }

    [Fact]
    public void A_turned_quad_is_filtered()
    {
        // A quarter turn of a square keeps its size and whole corners, but its texels no longer run along the pixels.
        Assert.False(TexelsOnPixels.Holds(new Vector2(0, 64), new Vector2(64, 64), new Vector2(64, 0), new Vector2(0, 0), 0, 0, 1, 1, 64, 64));
        Assert.True(TexelsOnPixels.Holds(new Vector2(0, 0), new Vector2(0, 64), new Vector2(64, 64), new Vector2(64, 0), 0, 0, 1, 1, 64, 64));
    }
}

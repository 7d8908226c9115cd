/*
 * Checks what is learned from a picture's SVG text before it is drawn: whether it is one flat
 * colour and whether it is opaque. The theories write a small 200 x 100 SVG to a temporary file,
 * let SvgInfo.ReadSize examine it and delete it again. The other tests ask a ResourceStore for the
 * game's own sprites, so that a change to the artwork or to the rules shows up here.
 */
using WardPals.Platform.Resources;
using WardPals.Platform.UI;

namespace WardPals.Tests.Platform;

/// <summary>A picture that is one plain colour over its whole area is drawn as a fill; anything more keeps its raster.</summary>
public class FlatFillTests
{
    /// <summary>
    /// The expected text is the colour in hex and its alpha, or null for no flat fill. The third
    /// rectangle runs from -10 to 210 and from -10 to 110, so it still covers everything; the
    /// fourth is 90 high and leaves a strip of 10 bare. Opacity counts on the shape itself, but on
    /// a group it rules the fill out.
    /// </summary>
    public static TheoryData<string, string?> Pictures => new()
    {
        { """<rect x="0" y="0" width="200" height="100" fill="#1C2E4A" fill-opacity="0.45"/>""", "1C2E4A 0.45" },
        { """<g stroke-linejoin="round"><rect width="200" height="100" fill="#FF0000"/></g>""", "FF0000 1" },
        { """<rect x="-10" y="-10" width="220" height="120" fill="#00FF00" opacity="0.5"/>""", "00FF00 0.5" },
        { """<rect x="0" y="0" width="200" height="90" fill="#1C2E4A"/>""", null },
        { """<rect x="0" y="0" width="200" height="100" fill="#1C2E4A" stroke="#000000"/>""", null },
        { """<rect x="0" y="0" width="200" height="100" rx="20" fill="#1C2E4A"/>""", null },
        { """<rect x="0" y="0" width="200" height="100" fill="#1C2E4A"/><circle cx="5" cy="5" r="4" fill="#FFFFFF"/>""", null },
        { """<rect x="0" y="0" width="200" height="100" fill="url(#g)"/>""", null },
        { """<g opacity="0.5"><rect x="0" y="0" width="200" height="100" fill="#1C2E4A"/></g>""", null },
    };

    [Theory, MemberData(nameof(Pictures))]
    public void Only_one_plain_rectangle_over_the_whole_picture_is_a_flat_fill(string body, string? expected)
    {
        // A fresh name for each case keeps tests that run side by side off each other's file.
        var file = Path.Combine(Path.GetTempPath(), $"wardpals-flat-{Guid.NewGuid():N}.svg");
        File.WriteAllText(file, $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">{body}</svg>""");
        try
        {
            // Without this check a file that could not be read might pass for one that is merely
            // not flat.
            Assert.NotNull(SvgInfo.ReadSize(file, out _, out var flat));
            Assert.Equal(expected, flat is { } c ? $"{Hex(c)} {c.A:0.##}" : null);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_veils_of_the_game_are_flat_and_its_rooms_are_not()
    {
        var store = new ResourceStore(ContentRoot.Locate(), new WardPals.Platform.Diagnostics.Log());
        Assert.NotNull(store.GetSprite("Tutorial/Dim")!.FlatColour);
        Assert.NotNull(store.GetSprite("Ads/Dim")!.FlatColour);
        Assert.Null(store.GetSprite("ChemicalView/Background")!.FlatColour);
        // Nothing shows through a room's wall, so nothing need be cleared under it; a veil lets the room through.
        Assert.True(store.GetSprite("ChemicalView/Background")!.Opaque);
        Assert.False(store.GetSprite("Tutorial/Dim")!.Opaque);
    }

    /// <summary>
    /// Every screen's backdrop that fills the window lets nothing through: the window is then not cleared under it and
    /// it is copied without blending, which under software GL is two full-window passes a frame less.
    /// </summary>
    [Fact]
    public void Every_screen_backdrop_that_fills_the_window_is_opaque()
    {
        var root = ContentRoot.Locate();
        var store = new ResourceStore(root, new WardPals.Platform.Diagnostics.Log());
        var backdrops = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "templates", "Screens")).Concat(Directory.GetFiles(Path.Combine(root, "templates", "Minigames"))))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            // A template without children has no backdrop to check.
            if (!doc.RootElement.TryGetProperty("children", out var children)) continue;
            // Takes the first direct child that has a WindowFill component. When there is none,
            // FirstOrDefault gives an empty JsonElement whose kind is not Object, and the next
            // line passes over it.
            var first = children.EnumerateArray().FirstOrDefault(c => c.TryGetProperty("components", out var cs) &&
                cs.EnumerateArray().Any(x => x.TryGetProperty("type", out var t) && t.GetString() == "WindowFill"));
            if (first.ValueKind == System.Text.Json.JsonValueKind.Object) backdrops.Add(first.GetProperty("image").GetProperty("sprite").GetString()!);
        }
        // Assert.All passes on an empty list, so these two checks make sure the search really
        // found backdrops.
        Assert.Contains("VirusView/Background", backdrops);
        Assert.True(backdrops.Count >= 8, string.Join(", ", backdrops));
        Assert.All(backdrops, name => Assert.True(store.GetSprite(name)!.Opaque, $"{name} lets the window show through"));
    }

    /// <summary>
    /// Only the first shape decides. With the circle first the answer is false, although the
    /// rectangle after it covers everything; rounded corners, a see-through fill or one see-through
    /// gradient stop also make it false.
    /// </summary>
    public static TheoryData<string, bool> Covers => new()
    {
        { """<rect width="200" height="100" fill="#FFFFFF"/><circle cx="5" cy="5" r="4" fill="#000000"/>""", true },
        { """<defs><linearGradient id="w"><stop offset="0" stop-color="#FFF"/></linearGradient></defs><rect width="200" height="100" fill="url(#w)"/>""", true },
        { """<defs><linearGradient id="w"><stop offset="0" stop-color="#FFF" stop-opacity="0.5"/></linearGradient></defs><rect width="200" height="100" fill="url(#w)"/>""", false },
        { """<rect width="200" height="100" fill="#FFFFFF" fill-opacity="0.9"/>""", false },
        { """<circle cx="5" cy="5" r="4" fill="#000000"/><rect width="200" height="100" fill="#FFFFFF"/>""", false },
        { """<rect width="200" height="100" rx="8" fill="#FFFFFF"/>""", false },
    };

    [Theory, MemberData(nameof(Covers))]
    public void A_picture_is_opaque_when_its_first_shape_covers_it_with_paint_that_lets_nothing_through(string body, bool opaque)
    {
        var file = Path.Combine(Path.GetTempPath(), $"wardpals-opaque-{Guid.NewGuid():N}.svg");
        File.WriteAllText(file, $"""<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" viewBox="0 0 200 100">{body}</svg>""");
        try
        {
            // This overload also reports whether the picture is opaque, in its last out value.
            Assert.NotNull(SvgInfo.ReadSize(file, out _, out _, out bool seen));
            Assert.Equal(opaque, seen);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// Channels run from 0 to 1. Rounding matters: 0x1C is 28, and 28 / 255 * 255 may come out just
    /// below 28, which a plain cast would turn into 1B.
    /// </summary>
    private static string Hex(ColorF c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";
}

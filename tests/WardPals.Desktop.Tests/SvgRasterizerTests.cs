/*
 * Rasterizes small SVG files, written to a temporary folder, and compares the resulting pixels and
 * bounds with values worked out by hand. The cases cover trimming to the painted area, making only
 * a part of a picture, and files that cannot be read. Bounds are fractions of the full requested
 * size, whereas Width and Height count the pixels actually kept.
 */
using WardPals.Desktop.Rendering;

namespace WardPals.Desktop.Tests;

public sealed class SvgRasterizerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-svg-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string name, string text)
    {
        var f = Path.Combine(_dir, name);
        File.WriteAllText(f, text);
        return f;
    }

    [Fact]
    public void A_picture_is_trimmed_to_its_painted_part_in_premultiplied_colour()
    {
        // A half-transparent red square in the right half of a 100 x 50 picture.
        var file = Write("half.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="50" viewBox="0 0 100 50">
              <rect x="50" y="0" width="50" height="50" fill="#FF0000" fill-opacity="0.5"/>
            </svg>
            """);
        using var r = new SvgRasterizer();
        var img = r.Rasterize(file, 200, 100, out var error);

        Assert.Null(error);
        Assert.NotNull(img);
        // At 200 x 100 the square covers x 100 to 200 over the full height, so 100 x 100 pixels
        // remain and Left is 100 / 200 = 0.5.
        Assert.Equal((100, 100), (img!.Width, img.Height));
        Assert.Equal((0.5f, 0f, 1f, 1f), (img.Left, img.Top, img.Right, img.Bottom));
        // Four bytes a pixel, red first and alpha last: row 50, column 50 starts at (50 * 100 +
        // 50) * 4 = 20200.
        var centre = (img.Height / 2 * img.Width + img.Width / 2) * 4;
        Assert.InRange(img.Pixels[centre + 3], 126, 129);   // alpha one half
        Assert.InRange(img.Pixels[centre], 126, 129);       // red already multiplied by it
        Assert.Equal(0, img.Pixels[centre + 1]);
    }

    [Fact]
    public void A_part_of_a_picture_has_the_whole_picture_s_pixels_there_and_sits_where_they_do()
    {
        // Four coloured columns, so any slip of the part shows in its pixels.
        var file = Write("columns.svg", """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="100" viewBox="0 0 400 100">
              <rect x="0" y="0" width="100" height="100" fill="#FF0000"/>
              <rect x="100" y="0" width="100" height="100" fill="#00FF00"/>
              <rect x="200" y="0" width="100" height="100" fill="#0000FF"/>
              <rect x="300" y="0" width="100" height="100" fill="#FFFFFF"/>
            </svg>
            """);
        using var r = new SvgRasterizer();
        // Untrimmed, so the picture keeps the 800-pixel rows that the index below counts on.
        using var whole = r.Rasterize(file, 800, 200, out _, trim: false)!;
        using var part = r.Rasterize(file, 800, 200, out _, part: new ShownPart(128, 64, 448, 128))!;

        Assert.Equal((448, 128), (part.Width, part.Height));
        Assert.Equal((128 / 800f, 64 / 200f, 576 / 800f, 192 / 200f), (part.Left, part.Top, part.Right, part.Bottom));
        // Each column is 200 pixels wide here, so the edges at 200 and 400 fall at 72 and 272 in a
        // part starting at 128. The points sit on both sides of them, and reach the part's last
        // column, 447, and last row, 127.
        foreach (var (x, y) in new[] { (0, 0), (71, 10), (72, 10), (271, 100), (272, 127), (447, 50) })
            for (int c = 0; c < 4; c++)
                Assert.Equal(whole.Pixels[((64 + y) * 800 + 128 + x) * 4 + c], part.Pixels[(y * 448 + x) * 4 + c]);
    }

    [Theory]
    [InlineData("garbage.svg", "this is not a picture")]
    [InlineData("truncated.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"")]
    public void A_broken_file_gives_no_picture_and_a_reason_instead_of_a_crash(string name, string text)
    {
        using var r = new SvgRasterizer();
        Assert.Null(r.Rasterize(Write(name, text), 64, 64, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        // The same rasterizer is asked again after a failure, now for a file that does not exist,
        // and has to give a reason for that too.
        Assert.Null(r.Rasterize(Path.Combine(_dir, "missing.svg"), 64, 64, out error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

using System.Buffers.Binary;
using SkiaSharp;
using Svg.Skia;

namespace Packager;

/// <summary>The game's icon drawn from its SVG at every size a desktop asks for, and packed as .ico and .icns.</summary>
public sealed class IconSet
{
    /// <summary>The sizes of the freedesktop hicolor theme, and of Windows' and macOS's icon files.</summary>
    public static readonly int[] LinuxSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] WindowsSizes = { 16, 24, 32, 48, 64, 256 };

    private readonly Dictionary<int, byte[]> _pngs = new();

    public IReadOnlyDictionary<int, byte[]> Pngs => _pngs;

    public static IconSet Draw(string svgFile)
    {
        using var svg = new SKSvg();
        var picture = svg.Load(svgFile) ?? throw new InvalidDataException($"'{svgFile}' cannot be read as SVG");
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException($"'{svgFile}' has no size");
        var set = new IconSet();
        foreach (int size in LinuxSizes.Concat(WindowsSizes).Append(1024).Distinct())
        {
            var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
            using var surface = SKSurface.Create(info);
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(size / bounds.Width, size / bounds.Height);
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
            using var image = surface.Snapshot();
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            set._pngs[size] = data.ToArray();
        }
        return set;
    }

    /// <summary>
    /// A Windows icon file whose images are PNG, which every Windows since Vista reads at any size; the resource
    /// compiler embeds the file as it is.
    /// </summary>
    public byte[] Ico()
    {
        var sizes = WindowsSizes;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // an icon
        w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        foreach (int size in sizes)
        {
            var png = _pngs[size];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);
            w.Write((ushort)1);        // planes
            w.Write((ushort)32);       // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (int size in sizes) w.Write(_pngs[size]);
        return ms.ToArray();
    }

    /// <summary>A macOS icon file: PNG images under the types that say their size (and their Retina twins).</summary>
    public byte[] Icns()
    {
        var entries = new (string Type, int Size)[]
        {
            ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
            ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
        };
        var body = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        foreach (var (type, size) in entries)
        {
            var png = _pngs[size];
            System.Text.Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + png.Length);
            body.Write(header);
            body.Write(png);
        }
        var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", header);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], 8 + (int)body.Length);
        file.Write(header);
        body.WriteTo(file);
        return file.ToArray();
    }
}

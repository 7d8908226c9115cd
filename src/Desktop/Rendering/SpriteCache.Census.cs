using System.Globalization;
using System.Text;

namespace WardPals.Desktop.Rendering;

// What the sprite textures hold at a moment, for the bench's account of where the memory goes.
public sealed partial class SpriteCache
{
    /// <summary>
    /// The textures held now, each page by group with the share its live rasters use, then own textures, spares and
    /// the worker's made ones waiting (MiB): "pages 32.0 (Overlays 2048x1536 12.0 used 31%, ...); own 8.2 (1); ...".
    /// </summary>
    public string TextureCensus()
    {
        var used = new Dictionary<AtlasPage, long>();
        foreach (var e in _entries.Values)
            if (e is { Ready: true, Page: { } p }) used[p] = used.GetValueOrDefault(p) + e.Slot.Width * (long)e.Slot.Height * 4;
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"pages {Mib(_pages.Bytes)} (");
        for (int i = 0; i < _pages.Pages.Count; i++)
        {
            var p = _pages.Pages[i];
            if (i > 0) sb.Append(", ");
            string group = p.Group.Length > 0 ? p.Group : "-";
            sb.Append(CultureInfo.InvariantCulture, $"{group} {p.Width}x{p.Height} {Mib(p.Bytes)} used {used.GetValueOrDefault(p) / (double)p.Bytes:0%}");
        }
        long own = _ownTextures.Sum(t => t.Width * (long)t.Height * 4);
        sb.Append(CultureInfo.InvariantCulture, $"); own {Mib(own)} ({_ownTextures.Count}); spares {Mib(_spares.Bytes)} ({_spares.Count}); worker's made {Mib(_worker?.ReadyBytes ?? 0)} ({_worker?.ReadyCount ?? 0})");
        return sb.ToString();
    }

    private static string Mib(long bytes) => (bytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
}

using Raylib_cs;

namespace WardPals.Desktop.Rendering;

// A group's fonts follow its art when the art is gathered on a new page (see AtlasPages.Place): each is made again
// on the builder's thread and takes the place laid out for it there, and its old place is freed, so the pages the
// art left hold nothing more and go (glyphs alone would keep a whole page alive, and cost a texture switch).
public sealed partial class FontCache
{
    /// <summary>Sizes being made again for their group's new page; drawn from where they are till then.</summary>
    private readonly HashSet<(int Size, string Glyphs, string Group)> _moving = new();

    /// <summary>The block sizes of the group's fonts that would follow its art to a new page.</summary>
    private IEnumerable<(int W, int H)> BlocksToGather(string group)
    {
        foreach (var (key, font) in _bySize)
            if (key.Group == group && !_moving.Contains(key) && BlockOf(key, font) is { } block) yield return block;
    }

    private void OnGathered(string group, AtlasPage page) => MoveBlocks(group, null);

    /// <summary>The blocks of the fonts whose glyphs sit on this page, by size (those not already on their way elsewhere).</summary>
    private List<(int W, int H)> BlocksOn(AtlasPage page)
    {
        var blocks = new List<(int W, int H)>();
        foreach (var (key, at) in _onPages)
            if (at.Page == page && !_moving.Contains(key)) blocks.Add((at.Slot.Width, at.Slot.Height));
        return blocks;
    }

    /// <summary>A sparse page's pictures are moving to a tight page laid out for its letters too: the letters follow.</summary>
    private void OnDrained(string group, IReadOnlyCollection<AtlasPage> pages) => MoveBlocks(group, pages);

    /// <summary>Makes the group's fonts again for its new page: all of them, or those on the pages given.</summary>
    private void MoveBlocks(string group, IReadOnlyCollection<AtlasPage>? from)
    {
        foreach (var (key, font) in _bySize)
        {
            if (key.Group != group || _moving.Contains(key) || BlockOf(key, font) is not { } block) continue;
            if (from != null && !(_onPages.TryGetValue(key, out var at) && from.Contains(at.Page))) continue;
            _moving.Add(key);
            if (!_announced.ContainsKey(key))
            {
                _announced[key] = block;
                _pages!.ExpectBlock(group, block.W, block.H);
            }
            Ask((key.Size, key.Glyphs), group, ahead: true, announce: false);
        }
    }

    /// <summary>
    /// The block a font's glyphs take on a page: where it is now, or for a font on a texture of its own (no room was
    /// left when it came) the block it would be; null when it is too big for a page.
    /// </summary>
    private unsafe (int W, int H)? BlockOf((int Size, string Glyphs, string Group) key, in Font font)
    {
        if (_onPages.TryGetValue(key, out var at)) return (at.Slot.Width, at.Slot.Height);
        int side = font.Texture.Width;
        if (side > SpriteCache.OwnTextureAbove || font.Recs == null) return null;
        int height = 1;
        for (int g = 0; g < font.GlyphCount; g++) height = Math.Max(height, (int)(font.Recs[g].Y + font.Recs[g].Height) + FontAtlas.Padding);
        return (side, Math.Min(height, font.Texture.Height));
    }

    /// <summary>A size made again for its group's new page: it takes its place there, or stays where it is when there is none.</summary>
    private void MovedHere((int Size, string Glyphs, string Group) key, PreparedFont? prepared)
    {
        (int W, int H)? announced = _announced.Remove(key, out var size) ? size : null;
        if (prepared == null || !_bySize.TryGetValue(key, out var old))
        {
            // Let go meanwhile, or not made after all.
            if (announced is { } gone) _pages?.ForgetBlock(key.Group, gone.W, gone.H);
            if (prepared != null) FontAtlas.Discard(prepared);
            return;
        }
        (AtlasPage Page, AtlasSlot Slot)? placed = null;
        bool tried = false;
        var moved = FontAtlas.FinishOnPage(prepared, (pixels, w, h) =>
        {
            tried = true;
            if (!_pages!.TryPlaceBlock(key.Group, pixels, w, h, announced, out var page, out var slot, mayGather: false)) return null;
            placed = (page, slot);
            return (page.Texture, slot.X, slot.Y);
        });
        if (moved is not { } font || placed is not { } at)
        {
            if (!tried && announced is { } a) _pages?.ForgetBlock(key.Group, a.W, a.H);
            FontAtlas.Discard(prepared);
            return;
        }
        // The same letters at the same size: the picture does not change, only the texture it comes from.
        Unload(key, old);
        _bySize[key] = font;
        _onPages[key] = at;
    }
}

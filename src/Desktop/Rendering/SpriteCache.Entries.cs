using Raylib_cs;
using WardPals.Platform.Resources;

namespace WardPals.Desktop.Rendering;

// What the cache keeps for each raster, and what passes between the window's thread, the workers and the uploads.
public sealed partial class SpriteCache
{
    private enum Priority { Urgent, Settled, Prewarm }

    private sealed class Entry(Sprite sprite, int level, string group, ShownPart part = default)
    {
        public readonly Sprite Sprite = sprite;
        public readonly int Level = level;
        /// <summary>The part of a big picture's raster made (see <see cref="ShownPart"/>); default for the whole picture.</summary>
        public readonly ShownPart Part = part;
        /// <summary>The part of the scene it is drawn for: its raster goes on that part's pages.</summary>
        public readonly string Group = group;
        /// <summary>The sizes of one picture on one group's pages, for the eviction's "a newer size was made".</summary>
        public readonly string SizesKey = group + "\n" + sprite.FilePath;
        public bool Queued;
        public bool Ready;
        public SpriteRegion Region;
        public int WantedFrames;
        public long LastWantedFrame = -1;
        /// <summary>The last drawn frame that wanted it while it was not there (drawn from a stand-in, or not at all).</summary>
        public long AskedAt = -1;
        public Priority Priority;
        public AtlasPage? Page;
        public AtlasSlot Slot;
        public Texture2D? OwnTexture;
        public bool DiskQueued;
        /// <summary>The size it was announced at to its group's pages while on its way (see <see cref="AtlasPages.Expect"/>).</summary>
        public (int W, int H) Expected;
        /// <summary>On its way to its group's newer page; drawn from <see cref="OldPage"/> till it is there.</summary>
        public bool Moving;
        /// <summary>Made once already this run, for another page: a move, or a copy for another group.</summary>
        public bool Again;
        public AtlasPage? OldPage;
        public AtlasSlot OldSlot;
    }

    /// <summary>A raster to make; a disk-only one is made ahead of time for the disk cache and not kept in memory.</summary>
    private readonly record struct Job(Entry Entry, int Width, int Height, bool DiskOnly = false);
    private readonly record struct Done(Entry Entry, RasterImage? Image, string? Error, bool DiskOnly = false);

    /// <summary>A raster on its way to the GPU, a band of rows per step, so no frame waits for a whole picture.</summary>
    private sealed class Upload(Entry entry, Texture2D texture, int x, int y, RasterImage image, SpriteRegion region)
    {
        public readonly Entry Entry = entry;
        public readonly Texture2D Texture = texture;
        public readonly int X = x, Y = y;
        public readonly RasterImage Image = image;
        public readonly SpriteRegion Region = region;
        public int Row;
    }
}

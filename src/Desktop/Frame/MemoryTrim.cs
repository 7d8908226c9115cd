namespace WardPals.Desktop.Frame;

/// <summary>
/// Gives memory back once a screen's art has all come. A switch leaves the collector's heap with committed room its
/// garbage took (it collects a first generation of a few MiB, so that much and more stays committed) and the C heap
/// with the freed pixels of rasters and letters; steady play makes no garbage, so neither shrinks by itself. Once per
/// arrival of art, in a frame nobody sees late (nothing drawn, or nothing on screen moving), the collector compacts
/// and hands its free pages back, and the C heap returns its own.
/// </summary>
public sealed class MemoryTrim(Action trim)
{
    private long _trimmedFor = -1;

    public int Count { get; private set; }

    public static MemoryTrim Process() => new(() =>
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.ReturnFreed();
    });

    /// <param name="settled">Nothing on its way and no art come for a while.</param>
    /// <param name="arrivalFrame">When art last came: a later arrival makes the next settling trim again.</param>
    /// <param name="unseen">This frame was not drawn, or nothing on it moved.</param>
    public bool AfterFrame(bool settled, long arrivalFrame, bool unseen)
    {
        if (!settled || !unseen || arrivalFrame == _trimmedFor) return false;
        _trimmedFor = arrivalFrame;
        Count++;
        trim();
        return true;
    }
}

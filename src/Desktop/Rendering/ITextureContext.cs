namespace WardPals.Desktop.Rendering;

/// <summary>
/// A GL context that shares its textures with the window's, for the texture worker's thread: bound there once, it
/// makes empty textures the window then draws with. Disposed on the window's thread once the worker has let it go.
/// </summary>
public interface ITextureContext : IDisposable
{
    /// <summary>Makes it current on the calling thread; false when it cannot be.</summary>
    bool Bind();

    /// <summary>An empty w x h RGBA texture, filtered and clamped as the window's are and finished; 0 when GL refused.</summary>
    uint MakeEmpty(int width, int height);

    /// <summary>Leaves the calling thread with no context current.</summary>
    void Unbind();
}

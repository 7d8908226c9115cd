using System.Runtime.InteropServices;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// A second GL context on X11 that shares its objects (textures) with the window's, bound on a worker thread to a
/// 1x1 pbuffer of its own, so a texture's memory can be faulted in and cleared there instead of in a frame. Made on
/// the window's thread while its context is current; every step that fails gives null and a reason, and the game
/// makes its textures on the window's thread as before.
/// </summary>
public sealed unsafe class GlxSharedContext : ITextureContext
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    private const int GLX_FBCONFIG_ID = 0x8013, GLX_RGBA_TYPE = 0x8014, GLX_SCREEN = 0x800C;
    private const int GLX_PBUFFER_WIDTH = 0x8041, GLX_PBUFFER_HEIGHT = 0x8040;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 0x1;
    private const int GL_MAJOR_VERSION = 0x821B, GL_MINOR_VERSION = 0x821C, GL_CONTEXT_PROFILE_MASK = 0x9126;

    private const uint GL_TEXTURE_2D = 0x0DE1, GL_RGBA8 = 0x8058, GL_RGBA = 0x1908, GL_UNSIGNED_BYTE = 0x1401;
    private const uint GL_TEXTURE_MIN_FILTER = 0x2801, GL_TEXTURE_MAG_FILTER = 0x2800, GL_LINEAR = 0x2601;
    private const uint GL_TEXTURE_WRAP_S = 0x2802, GL_TEXTURE_WRAP_T = 0x2803, GL_CLAMP_TO_EDGE = 0x812F;

    [DllImport(X11)] private static extern int XInitThreads();
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern nint XSetErrorHandler(nint handler);

    [DllImport(Gl)] private static extern nint glXGetCurrentContext();
    [DllImport(Gl)] private static extern nint glXGetCurrentDisplay();
    [DllImport(Gl)] private static extern int glXQueryContext(nint display, nint context, int attribute, out int value);
    [DllImport(Gl)] private static extern nint glXChooseFBConfig(nint display, int screen, int* attributes, out int count);
    [DllImport(Gl)] private static extern nint glXCreateNewContext(nint display, nint config, int renderType, nint share, int direct);
    [DllImport(Gl)] private static extern int glXIsDirect(nint display, nint context);
    [DllImport(Gl)] private static extern nuint glXCreatePbuffer(nint display, nint config, int* attributes);
    [DllImport(Gl)] private static extern void glXDestroyPbuffer(nint display, nuint pbuffer);
    [DllImport(Gl)] private static extern int glXMakeContextCurrent(nint display, nuint draw, nuint read, nint context);
    [DllImport(Gl)] private static extern void glXDestroyContext(nint display, nint context);
    [DllImport(Gl)] private static extern nint glXGetProcAddressARB(byte* name);

    [DllImport(Gl)] private static extern void glGetIntegerv(uint name, out int value);
    [DllImport(Gl)] private static extern void glGenTextures(int n, out uint texture);
    [DllImport(Gl)] private static extern void glDeleteTextures(int n, in uint texture);
    [DllImport(Gl)] private static extern void glBindTexture(uint target, uint texture);
    [DllImport(Gl)] private static extern void glTexParameteri(uint target, uint name, int value);
    [DllImport(Gl)] private static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);
    [DllImport(Gl)] private static extern uint glGetError();
    [DllImport(Gl)] private static extern void glFinish();

    private readonly nint _display, _context;
    private readonly nuint _pbuffer;
    private bool _disposed;

    /// <summary>
    /// glTexStorage2D, where the GL has it. glTexImage2D takes and clears a texture's memory while holding the lock
    /// that every context sharing textures takes to validate a draw, so under software GL the window's frame stood
    /// still for the whole 10 ms of faulting in a page; storage is taken outside that lock. Null once refused.
    /// </summary>
    private delegate* unmanaged<uint, int, uint, int, int, void> _texStorage2D;

    private GlxSharedContext(nint display, nint context, nuint pbuffer)
    {
        (_display, _context, _pbuffer) = (display, context, pbuffer);
        if (Environment.GetEnvironmentVariable("WARDPALS_TEXTURE_STORAGE") == "0") return; // to compare
        fixed (byte* name = "glTexStorage2D\0"u8)
            _texStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)glXGetProcAddressARB(name);
    }

    /// <summary>
    /// Lets Xlib be called from more than one thread. Harmless where libX11 does it by itself (1.8 and later); it must
    /// come before the first connection is opened, so before the window.
    /// </summary>
    public static void InitXThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { XInitThreads(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Where an X error during set-up lands instead of Xlib's default handler, which ends the process.</summary>
    private static volatile int _xErrors;

    [UnmanagedCallersOnly]
    private static int OnXError(nint display, nint errorEvent)
    {
        _xErrors++;
        return 0;
    }

    /// <summary>A context sharing with the one current on this thread (the window's), or null and why not.</summary>
    public static GlxSharedContext? Create(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux())
        {
            whyNot = "not on Linux/X11";
            return null;
        }
        try { return CreateOnX(out whyNot); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            whyNot = $"no GLX here ({e.Message})";
            return null;
        }
    }

    private static GlxSharedContext? CreateOnX(out string? whyNot)
    {
        whyNot = null;
        nint display = glXGetCurrentDisplay(), window = glXGetCurrentContext();
        if (display == 0 || window == 0)
        {
            whyNot = "the window's GL context is not a GLX one (Wayland or EGL?)";
            return null;
        }
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&OnXError);
        _xErrors = 0;
        nint config = 0, configs = 0, context = 0;
        nuint pbuffer = 0;
        try
        {
            if (glXQueryContext(display, window, GLX_FBCONFIG_ID, out int configId) != 0 ||
                glXQueryContext(display, window, GLX_SCREEN, out int screen) != 0)
            {
                whyNot = "glXQueryContext did not say the window's frame buffer config";
                return null;
            }
            var attributes = stackalloc int[] { GLX_FBCONFIG_ID, configId, 0 };
            configs = glXChooseFBConfig(display, screen, attributes, out int count);
            if (configs == 0 || count < 1)
            {
                whyNot = $"glXChooseFBConfig found no config {configId}";
                return null;
            }
            config = *(nint*)configs;
            context = CreateLike(display, config, window);
            if (context == 0)
            {
                whyNot = "glXCreateNewContext gave no context sharing with the window's";
                return null;
            }
            var size = stackalloc int[] { GLX_PBUFFER_WIDTH, 1, GLX_PBUFFER_HEIGHT, 1, 0 };
            pbuffer = glXCreatePbuffer(display, config, size);
            XSync(display, 0);
            if (pbuffer == 0 || _xErrors > 0)
            {
                whyNot = $"no pbuffer for it ({_xErrors} X errors)";
                return null;
            }
            if (glXIsDirect(display, context) == 0)
            {
                whyNot = "its context is not direct";
                return null;
            }
            var made = new GlxSharedContext(display, context, pbuffer);
            (context, pbuffer) = (0, 0);
            return made;
        }
        finally
        {
            if (pbuffer != 0) glXDestroyPbuffer(display, pbuffer);
            if (context != 0) glXDestroyContext(display, context);
            if (configs != 0) XFree(configs);
            XSync(display, 0);
            XSetErrorHandler(previous);
        }
    }

    /// <summary>
    /// A context of the window's version and profile (a core one can share only with its like on some drivers), or
    /// failing that a plain one.
    /// </summary>
    private static nint CreateLike(nint display, nint config, nint share)
    {
        glGetIntegerv(GL_MAJOR_VERSION, out int major);
        glGetIntegerv(GL_MINOR_VERSION, out int minor);
        glGetIntegerv(GL_CONTEXT_PROFILE_MASK, out int profile);
        glGetError(); // a GL before 3.0 knows neither name
        nint create;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) create = glXGetProcAddressARB(name);
        if (create != 0 && major >= 3)
        {
            var attributes = stackalloc int[]
            {
                GLX_CONTEXT_MAJOR_VERSION_ARB, major, GLX_CONTEXT_MINOR_VERSION_ARB, minor,
                GLX_CONTEXT_PROFILE_MASK_ARB, profile == 0 ? GLX_CONTEXT_CORE_PROFILE_BIT_ARB : profile, 0,
            };
            var made = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, config, share, 1, attributes);
            XSync(display, 0);
            if (made != 0 && _xErrors == 0) return made;
            if (made != 0) glXDestroyContext(display, made);
            _xErrors = 0;
        }
        var plain = glXCreateNewContext(display, config, GLX_RGBA_TYPE, share, 1);
        XSync(display, 0);
        return _xErrors == 0 ? plain : 0;
    }

    public bool Bind() => glXMakeContextCurrent(_display, _pbuffer, _pbuffer, _context) != 0;

    public void Unbind() => glXMakeContextCurrent(_display, 0, 0, 0);

    /// <summary>
    /// An RGBA texture of w x h with no mipmaps, filtered and clamped as the window's own are made, its memory taken
    /// and cleared here; finished before it is handed over, so the window's context sees it whole. 0 when GL refused.
    /// </summary>
    public uint MakeEmpty(int width, int height)
    {
        glGetError();
        glGenTextures(1, out uint id);
        if (id == 0) return 0;
        glBindTexture(GL_TEXTURE_2D, id);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MIN_FILTER, (int)GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_MAG_FILTER, (int)GL_LINEAR);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_S, (int)GL_CLAMP_TO_EDGE);
        glTexParameteri(GL_TEXTURE_2D, GL_TEXTURE_WRAP_T, (int)GL_CLAMP_TO_EDGE);
        // One level, never re-specified: pages and rasters are only ever written into (glTexSubImage2D).
        if (_texStorage2D != null)
        {
            _texStorage2D(GL_TEXTURE_2D, 1, GL_RGBA8, width, height);
            if (glGetError() != 0) _texStorage2D = null; // a GL without it: the texture is still unspecified
        }
        if (_texStorage2D == null) glTexImage2D(GL_TEXTURE_2D, 0, (int)GL_RGBA8, width, height, 0, GL_RGBA, GL_UNSIGNED_BYTE, null);
        glBindTexture(GL_TEXTURE_2D, 0);
        glFinish();
        if (glGetError() == 0) return id;
        glDeleteTextures(1, id);
        return 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        glXDestroyPbuffer(_display, _pbuffer);
        glXDestroyContext(_display, _context);
    }
}

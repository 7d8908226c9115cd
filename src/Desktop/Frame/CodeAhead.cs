using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;
using WardPals.Desktop.Input;
using WardPals.Desktop.Rendering;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>
/// The game's own code compiled ahead on a thread of its own, so the frame that first needs a method does not wait for
/// the compiler: the window's first frame (uploads, drawing, presenting) while the window opens, and, once the first
/// screen is up, every screen, pop-up and ad, tens of milliseconds each on a first visit otherwise. A published build
/// comes compiled already and skips both: preparing its methods compiled nothing and only loaded every type they
/// name, about 2 MiB held from the launch screen on.
/// </summary>
internal static class CodeAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>
    /// What the main thread runs once the window is open, up to its first frame: made while the window opens (which
    /// keeps the main thread busy for a tenth of a second or more), it is ready when the window is. Nothing here may
    /// reach the SVG library, which a start with its art cached never loads.
    /// </summary>
    private static readonly Type[] FirstFrame =
    [
        typeof(GameWindow), typeof(WindowSetup), typeof(FrameStats), typeof(PointerInput), typeof(SpriteCache), typeof(AtlasPages),
        typeof(AtlasPage), typeof(MaxRectsPacker), typeof(TextureSpares<Texture2D>), typeof(LruEviction<string>), typeof(PageEviction),
        typeof(RasterLevels), typeof(RasterBudget), typeof(PixelBuffer), typeof(Renderer), typeof(BatchOrder), typeof(DrawCounters),
        typeof(FontCache), typeof(FontAtlas), typeof(FontStandIn), typeof(FramePresenter), typeof(RedrawGate), typeof(FrameCanvas),
        typeof(LaterArt), typeof(IconWhenReady), typeof(WindowScreenshot),
    ];

    /// <summary>Starts compiling the first frame's code, unless the build comes compiled.</summary>
    public static void StartForTheWindow(Log log)
    {
        if (BuildKind.CompiledAhead) return;
        var thread = new Thread(() => Compile(log, "the first frame's", FirstFrame.SelectMany(WithNested))) { IsBackground = true, Name = "code-ahead-window" };
        thread.Start();
    }

    public static void Start(Log log)
    {
        if (BuildKind.CompiledAhead) return;
        var assemblies = new[] { typeof(WardPals.Game.Shell.GameAssembly).Assembly, typeof(WardPals.Platform.SceneTree.Scene).Assembly };
        var thread = new Thread(() => Compile(log, "the game's", assemblies.SelectMany(TypesOf))) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code-ahead" };
        thread.Start();
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static IEnumerable<Type> WithNested(Type type) =>
        new[] { type }.Concat(type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic).SelectMany(WithNested));

    private static void Compile(Log log, string what, IEnumerable<Type> types)
    {
        int prepared = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue; // open generics are compiled for each use
            foreach (var method in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    prepared++;
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException) { }
            }
        }
        log.Info($"code ahead: {what} {prepared} methods compiled in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }
}

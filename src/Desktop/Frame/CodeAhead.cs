using System.Reflection;
using System.Runtime.CompilerServices;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Frame;

/// <summary>
/// The game's own code compiled ahead on a thread of its own, once the first screen is up: the first visit to a
/// screen, a pop-up or an ad would otherwise compile each method it meets on the frame that first calls it, tens of
/// milliseconds for a screen's worth. A published build comes compiled already and this costs it next to nothing.
/// </summary>
internal static class CodeAhead
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    public static void Start(Log log)
    {
        var thread = new Thread(() => Compile(log)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "code-ahead" };
        thread.Start();
    }

    private static void Compile(Log log)
    {
        int prepared = 0;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var assembly in new[] { typeof(WardPals.Game.Shell.GameAssembly).Assembly, typeof(WardPals.Platform.SceneTree.Scene).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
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
        }
        log.Info($"code ahead: {prepared} methods compiled in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms");
    }
}

using System.Runtime.InteropServices;

namespace WardPals.Desktop;

/// <summary>
/// Threads that make things ahead (rasters, fonts, compiled code) give way to the window's thread and the GL's. Under
/// software GL a frame is drawn by one rasteriser thread per core, and the frame waits for the slowest of them: a
/// worker holding one core makes a whole frame late, most of all in a switch's first frames, when the workers are
/// busy with the screens to come. At idle priority a worker only gets a core nothing else wants, and the machine has
/// plenty between frames. (.NET's own thread priority does nothing on Linux.)
/// </summary>
public static partial class BackgroundPriority
{
    private const int SchedIdle = 5;
    private const int PrioProcess = 0;
    private const int Nicest = 19;

    /// <summary>WARDPALS_BACKGROUND_PRIORITY=0 keeps workers at the usual priority, to compare.</summary>
    public static bool Wanted => OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("WARDPALS_BACKGROUND_PRIORITY") != "0";

    /// <summary>
    /// Lowers the calling thread (only it: on Linux each thread has its own policy); lowering needs no rights. Null
    /// when done or not wanted, else why not, for the log.
    /// </summary>
    public static string? LowerThisThread()
    {
        if (!Wanted) return null;
        try
        {
            var none = new SchedParam();
            if (SetScheduler(0, SchedIdle, ref none) == 0) return null;
            int idleError = Marshal.GetLastPInvokeError();
            // Kernels without the idle policy: the lowest share of the usual one.
            if (SetPriority(PrioProcess, 0, Nicest) == 0) return null;
            return $"neither the idle policy (error {idleError}) nor the lowest priority (error {Marshal.GetLastPInvokeError()}) could be had";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return e.Message; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler", SetLastError = true)]
    private static partial int SetScheduler(int pid, int policy, ref SchedParam param);

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);
}

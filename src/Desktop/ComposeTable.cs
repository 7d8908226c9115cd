using System.Runtime.InteropServices;

namespace WardPals.Desktop;

/// <summary>
/// The X input method's compose table, which the window library reads as the window opens. The game takes no typed
/// text (only Escape and F11), yet reading the locale's table, thousands of lines, was a fifth of opening the window.
/// Unless the player named a table of their own, the window is given an empty one. Only this process's C environment
/// changes: programs the game starts (the web opener) get the environment .NET read at start, so a browser opened
/// from the game keeps its compose keys.
/// </summary>
public static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>Called first in Main, before the game starts threads of its own: setting the C environment is not safe beside a reader.</summary>
    public static void LeaveOutForTheWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        try { _ = setenv(Variable, "/dev/null", 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // no C library to ask: the table is read as before
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

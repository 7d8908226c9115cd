using System.Runtime.InteropServices;

namespace WardPals.Desktop;

/// <summary>
/// The Windows build is a GUI program, so a double-click opens no console window beside the game. Started from a
/// terminal, it borrows that terminal's console, so --help, --version and the log lines still show there.
/// </summary>
public static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        // Fails quietly when there is no parent console (a double-click) or one is attached already (an Exe build).
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}

/*
 * Works out one per-user folder path from the operating system and the environment; it only builds
 * the string and creates nothing on disk.
 */
namespace WardPals.Platform.Storage;

/// <summary>Where the game keeps its user files when the host is not told otherwise.</summary>
public static class DataFolders
{
    public const string AppFolder = "WardPals";

    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolder);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", AppFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME counts as unset: "data" gives .local/share/WardPals under the
        // home folder, not a path that moves with the working directory.
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, AppFolder);
    }
}

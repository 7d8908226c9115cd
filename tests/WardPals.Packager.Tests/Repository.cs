/*
 * Finds the repository root once, by climbing from the test output folder to the nearest one
 * holding WardPals.slnx, and throws if none does.
 */
namespace WardPals.Packager.Tests;

internal static class Repository
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "WardPals.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no WardPals.slnx above the test folder");
    }
}

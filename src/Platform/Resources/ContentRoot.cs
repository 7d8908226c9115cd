namespace WardPals.Platform.Resources;

/// <summary>
/// Finds the content folder: next to the program, in the source tree above it, or in the Resources folder of the
/// macOS application bundle the program sits in (Contents/MacOS/program beside Contents/Resources/content).
/// </summary>
public static class ContentRoot
{
    public static string Locate(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "content"), Path.Combine(dir.FullName, "Resources", "content") })
                if (IsContent(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder (with templates/ or art/) found at or above '{start}'");
    }

    private static bool IsContent(string folder) =>
        Directory.Exists(Path.Combine(folder, "templates")) || Directory.Exists(Path.Combine(folder, "art"));
}

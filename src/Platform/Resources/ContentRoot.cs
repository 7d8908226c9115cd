namespace WardPals.Platform.Resources;

/// <summary>Finds the content folder: next to the program, or in the source tree above it.</summary>
public static class ContentRoot
{
    public static string Locate(string? startDirectory = null)
    {
        var start = startDirectory ?? AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "templates")) || Directory.Exists(Path.Combine(candidate, "art"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder (with templates/ or art/) found at or above '{start}'");
    }
}

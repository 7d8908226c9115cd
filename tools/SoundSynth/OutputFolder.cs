namespace SoundSynth;

/// <summary>Where the sounds go: the folder given, or the repository's content/sounds.</summary>
internal static class OutputFolder
{
    /// <summary>Walks up from <paramref name="start"/> to the first folder holding content/; null if none does.</summary>
    public static string? FindDefault(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var content = Path.Combine(folder.FullName, "content");
            if (Directory.Exists(content)) return Path.Combine(content, "sounds");
        }
        return null;
    }
}

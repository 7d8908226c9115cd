namespace WardPals.Platform.Storage;

/// <summary>
/// Copies of user files kept beside them for a person to look at, named "file.why-timestamp" with a number added
/// when that name is taken, so two copies made in the same second never replace each other.
/// </summary>
public static class AsideFiles
{
    private const int MaxTries = 1000;

    /// <summary>Renames the file aside and returns the new path.</summary>
    public static string Move(string file, string why) => Place(file, why, (from, to) => File.Move(from, to, overwrite: false));

    /// <summary>Copies the file aside and returns the copy's path.</summary>
    public static string Copy(string file, string why) => Place(file, why, (from, to) => File.Copy(from, to, overwrite: false));

    private static string Place(string file, string why, Action<string, string> put)
    {
        var stem = $"{file}.{why}-{DateTime.UtcNow:yyyyMMddHHmmss}";
        for (int i = 1; ; i++)
        {
            var name = i == 1 ? stem : $"{stem}-{i}";
            if (File.Exists(name) || Directory.Exists(name))
            {
                if (i < MaxTries) continue;
                name = $"{stem}-{Guid.NewGuid():N}";
            }
            try
            {
                put(file, name);
                return name;
            }
            // Taken between the look and the move (another copy of the game): try the next name.
            catch (IOException) when (i < MaxTries && (File.Exists(name) || Directory.Exists(name))) { }
        }
    }
}

namespace WardPals.Game.Stickers;

/// <summary>
/// Every sticker a patient can earn, in the order the book lays them out. The names are part of the stored keys,
/// so a sticker keeps its name for good; new ones go at the end.
/// </summary>
public static class StickerCatalogue
{
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Stethoscope", "Plaster", "Thermometer", "MedicineBottle", "FirstAidKit", "Heart", "Tooth", "Capsule",
        "Kitten", "Puppy", "Bunny", "TeddyBear", "Duckling", "Frog", "Owl", "Fox",
        "GoldStar", "ShootingStar", "StarMedal", "Rainbow",
    };

    /// <summary>The sticker itself, with its white die-cut border.</summary>
    public static string ArtPath(string name) => "Stickers/" + name;

    /// <summary>The empty place in the book where the sticker will go.</summary>
    public static string OutlinePath(string name) => "Stickers/Outlines/" + name;

    public static bool Contains(string name) => IndexOf(name) >= 0;

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}

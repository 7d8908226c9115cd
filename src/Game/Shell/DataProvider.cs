namespace WardPals.Game.Shell;

/// <summary>The six fixed picture lists. Every call builds a new list, so a caller can never change another's.</summary>
public static class DataProvider
{

    public static List<BaseItem> GetFaceList() => Faces("XrayView");

    public static List<BaseItem> GetEyesList() => Faces("ChemicalView");

    public static List<BaseItem> GetChemicalToMakeList() => Colours("ChemicalView/Chemicals");

    public static List<BaseItem> GetCapsulesList() => Colours("ChemicalView/Capsules");

    public static List<BaseItem> GetGlassesList()
    {
        var list = new List<BaseItem>();
        for (int i = 1; i <= 6; i++) list.Add(Item(list, "EyeView", i.ToString()));
        return list;
    }

    public static List<BaseItem> GetEyesLipsList()
    {
        var list = Faces("VirusView");
        list.Add(Item(list, "VirusView/Boy", "HappyMouth"));
        list.Add(Item(list, "VirusView/Girl", "HappyMouth"));
        list.Add(Item(list, "VirusView/Boy", "OpenMouth"));
        list.Add(Item(list, "VirusView/Girl", "OpenMouth"));
        return list;
    }

    // Happy eyes of the boy, then the girl, then the sad ones in the same order.
    private static List<BaseItem> Faces(string folder)
    {
        var list = new List<BaseItem>();
        foreach (var mood in new[] { "Happy", "Sad" })
            foreach (var who in new[] { "Boy", "Girl" })
            {
                list.Add(Item(list, folder + "/" + who, mood + "Eye"));
                list.Add(Item(list, folder + "/" + who, mood + "EyeClose"));
            }
        return list;
    }

    private static List<BaseItem> Colours(string folder)
    {
        var list = new List<BaseItem>();
        foreach (var name in new[] { "green", "lightblue", "orange", "pink", "purple" }) list.Add(Item(list, folder, name));
        return list;
    }

    // Ids count from "1" in list order.
    private static BaseItem Item(List<BaseItem> list, string baseName, string imageName) =>
        new((list.Count + 1).ToString(), baseName, imageName, false, 0);
}

using WardPals.Game.Shell;

namespace WardPals.Tests.Shell;

public class CatalogueTests
{
    public static TheoryData<string, int, int, string> Rows => new()
    {
        // list, position, id, in-game path
        { "face", 0, 1, "XrayView/Boy/HappyEye" },
        { "face", 3, 4, "XrayView/Girl/HappyEyeClose" },
        { "face", 7, 8, "XrayView/Girl/SadEyeClose" },
        { "eyes", 1, 2, "ChemicalView/Boy/HappyEyeClose" },
        { "eyes", 6, 7, "ChemicalView/Girl/SadEye" },
        { "chemical", 0, 1, "ChemicalView/Chemicals/green" },
        { "chemical", 4, 5, "ChemicalView/Chemicals/purple" },
        { "capsules", 2, 3, "ChemicalView/Capsules/orange" },
        { "glasses", 0, 1, "EyeView/1" },
        { "glasses", 5, 6, "EyeView/6" },
        { "eyesLips", 4, 5, "VirusView/Boy/SadEye" },
        { "eyesLips", 8, 9, "VirusView/Boy/HappyMouth" },
        { "eyesLips", 9, 10, "VirusView/Girl/HappyMouth" },
        { "eyesLips", 10, 11, "VirusView/Boy/OpenMouth" },
        { "eyesLips", 11, 12, "VirusView/Girl/OpenMouth" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Each_record_names_its_picture_by_folder_and_name(string list, int position, int id, string path)
    {
        var item = List(list)[position];
        Assert.Equal(id.ToString(), item.id);
        Assert.Equal(path, item.getInGameImageName());
        Assert.False(item.isLocked);
        Assert.Equal(0, item.price);
    }

    [Fact]
    public void Lists_have_their_lengths_ids_in_order_and_the_grid_path_prefix()
    {
        var lengths = new Dictionary<string, int> { ["face"] = 8, ["eyes"] = 8, ["chemical"] = 5, ["capsules"] = 5, ["glasses"] = 6, ["eyesLips"] = 12 };
        foreach (var (name, length) in lengths)
        {
            var items = List(name);
            Assert.Equal(length, items.Count);
            Assert.Equal(Enumerable.Range(1, length).Select(i => i.ToString()), items.Select(i => i.id));
        }
        Assert.Equal("GridItems/EyeView/1", DataProvider.GetGlassesList()[0].getGridImagePath());
        // capsule n belongs to chemical n
        Assert.Equal(DataProvider.GetChemicalToMakeList().Select(i => i.imageName), DataProvider.GetCapsulesList().Select(i => i.imageName));
    }

    [Fact]
    public void Every_call_builds_a_new_list_so_one_caller_cannot_change_another()
    {
        var first = DataProvider.GetGlassesList();
        first.Clear();
        DataProvider.GetEyesLipsList()[0].imageName = "changed";
        Assert.Equal(6, DataProvider.GetGlassesList().Count);
        Assert.Equal("HappyEye", DataProvider.GetEyesLipsList()[0].imageName);
    }

    internal static List<BaseItem> List(string name) => name switch
    {
        "face" => DataProvider.GetFaceList(),
        "eyes" => DataProvider.GetEyesList(),
        "chemical" => DataProvider.GetChemicalToMakeList(),
        "capsules" => DataProvider.GetCapsulesList(),
        "glasses" => DataProvider.GetGlassesList(),
        "eyesLips" => DataProvider.GetEyesLipsList(),
        _ => throw new ArgumentException(name),
    };
}

public class CataloguePictureTests
{
    [Fact]
    public void Every_picture_the_catalogue_names_is_in_the_art()
    {
        var art = Path.Combine(WardPals.Platform.Resources.ContentRoot.Locate(), "art");
        var missing = new[] { "face", "eyes", "chemical", "capsules", "glasses", "eyesLips" }
            .SelectMany(CatalogueTests.List)
            .Select(i => i.getInGameImageName())
            .Where(path => !File.Exists(Path.Combine(art, path + ".svg")))
            .ToList();
        Assert.Empty(missing);
    }
}

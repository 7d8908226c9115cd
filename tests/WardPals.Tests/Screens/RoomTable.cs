using WardPals.Game.Shell;
using WardPals.Platform.Diagnostics;
using WardPals.Platform.Resources;
using WardPals.Platform.Templates;

namespace WardPals.Tests.Screens;

/// <summary>The game's treatment rooms as its screen table lists them: the tests' room list is the game's own.</summary>
internal static class RoomTable
{
    private static readonly Lazy<ScreenRow[]> Table = new(() =>
    {
        var log = new Log();
        var library = new TemplateLibrary(new ResourceStore(ContentRoot.Locate(), log), new ComponentRegistry().Register(GameAssembly.Components), log);
        return library.Require("ScreenTable/Game").GetComponent<ScreenTable>()!.rows;
    });

    /// <summary>Every room with a tile, in the tiles' order.</summary>
    public static IEnumerable<ScreenRow> Rooms => Table.Value.Where(r => r.tile != null).OrderBy(r => r.tile!.id);

    /// <summary>(tile name, tile id, room name) of every room.</summary>
    public static TheoryData<string, int, string> Theory()
    {
        var data = new TheoryData<string, int, string>();
        foreach (var r in Rooms) data.Add(r.tile!.name, r.tile.id, r.room!);
        return data;
    }
}

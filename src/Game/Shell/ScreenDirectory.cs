using System.Runtime.CompilerServices;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Templates;

namespace WardPals.Game.Shell;

/// <summary>
/// Every screen the game can show, gathered once per game from the tables under templates/ScreenTable/:
/// navigation, the back key, the treatment tiles and each room's name all read it.
/// </summary>
public sealed class ScreenDirectory
{
    public const string TableFolder = "ScreenTable/";
    /// <summary>The game's own table: read first, so a table added beside it cannot take its screens or tiles.</summary>
    public const string GameTable = TableFolder + "Game";

    private static readonly ConditionalWeakTable<TemplateLibrary, ScreenDirectory> Known = new();
    private static readonly ScreenDirectory Empty = new(Array.Empty<ScreenRow>(), Array.Empty<ScreenRow>());

    private readonly Dictionary<GameScene, ScreenRow> _byValue = new();

    private ScreenDirectory(IEnumerable<ScreenRow> rows, IEnumerable<ScreenRow> tiles)
    {
        foreach (var row in rows) _byValue.TryAdd(row.value, row);
        Rows = _byValue.Values.ToArray();
        Tiles = tiles.OrderBy(r => r.tile!.id).ToArray();
    }

    /// <summary>The rows, the first of each value kept.</summary>
    public IReadOnlyList<ScreenRow> Rows { get; }

    /// <summary>The treatments with a tile, in the order of their tiles' ids.</summary>
    public IReadOnlyList<ScreenRow> Tiles { get; }

    public ScreenRow? Row(GameScene scene) => _byValue.GetValueOrDefault(scene);

    /// <summary>The row whose template's root carries this name (a screen's clone keeps its template's name).</summary>
    public ScreenRow? RowOfScreen(string rootName) => Rows.FirstOrDefault(r => r.template?.Name == rootName);

    public ScreenRow? TileRow(int id) => Tiles.FirstOrDefault(r => r.tile!.id == id);

    /// <summary>The directory of the game this scene runs; empty for a scene without templates.</summary>
    public static ScreenDirectory Of(Scene? scene)
    {
        var library = scene?.Context.Templates;
        if (library == null) return Empty;
        return Known.GetValue(library, l => Gather(l, scene!.Log));
    }

    private static ScreenDirectory Gather(TemplateLibrary library, WardPals.Platform.Diagnostics.Log log)
    {
        var rows = new List<ScreenRow>();
        var tiles = new List<ScreenRow>();
        var seen = new HashSet<GameScene>();
        var seenTiles = new HashSet<int>();
        foreach (var name in library.NamesUnder(TableFolder).OrderBy(n => n == GameTable ? 0 : 1))
        {
            var table = library.Get(name)?.GetComponent<ScreenTable>();
            if (table == null)
            {
                log.Error($"ScreenDirectory: '{name}' is no screen table (broken, or no ScreenTable on its root); its screens are left out");
                continue;
            }
            foreach (var row in table.rows)
            {
                if (!seen.Add(row.value))
                {
                    log.Error($"ScreenDirectory: '{name}' lists the screen {row.value} again; the first row stands");
                    continue;
                }
                rows.Add(row);
                if (row.tile == null) continue;
                // One number, one room: a second tile with it could never be reached.
                if (seenTiles.Add(row.tile.id)) tiles.Add(row);
                else log.Error($"ScreenDirectory: '{name}' gives {row.value} the tile number {row.tile.id}, which another screen has; it gets no tile");
            }
        }
        if (rows.Count == 0) log.Warning("ScreenDirectory: no screen table under templates/" + TableFolder + "; only screens opened on their own can show");
        return new ScreenDirectory(rows, tiles);
    }
}

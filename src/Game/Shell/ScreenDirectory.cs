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

    private static readonly ConditionalWeakTable<TemplateLibrary, ScreenDirectory> Known = new();
    private static readonly ScreenDirectory Empty = new(Array.Empty<ScreenRow>());

    private readonly Dictionary<GameScene, ScreenRow> _byValue = new();

    private ScreenDirectory(IEnumerable<ScreenRow> rows)
    {
        foreach (var row in rows) _byValue.TryAdd(row.value, row);
        Rows = _byValue.Values.ToArray();
        Tiles = Rows.Where(r => r.tile != null).OrderBy(r => r.tile!.id).ToArray();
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
        var seen = new HashSet<GameScene>();
        foreach (var name in library.NamesUnder(TableFolder))
        {
            var table = library.Get(name)?.GetComponent<ScreenTable>();
            if (table == null)
            {
                log.Error($"ScreenDirectory: '{name}' is no screen table (broken, or no ScreenTable on its root); its screens are left out");
                continue;
            }
            foreach (var row in table.rows)
            {
                if (!seen.Add(row.value)) log.Error($"ScreenDirectory: '{name}' lists the screen {row.value} again; the first row stands");
                else rows.Add(row);
            }
        }
        if (rows.Count == 0) log.Warning("ScreenDirectory: no screen table under templates/" + TableFolder + "; only screens opened on their own can show");
        return new ScreenDirectory(rows);
    }
}

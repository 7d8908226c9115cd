using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Platform.Input;
using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Screens;

/// <summary>
/// Lays out one tile per treatment of the screen table, in the order of the tiles' ids: a grid of as many columns
/// as rows (two by two for four), centred on <see cref="area"/> and shrunk to fit it when the table holds more.
/// Each tile is a clone of <see cref="tile"/> named as its row says, placed among the screen's nodes where the
/// area stands, and passes its id to <see cref="LevelSelectionView.OnMiniGameClicked"/>.
/// </summary>
public sealed class TreatmentTiles : Component
{
    /// <summary>The tile to clone: a button whose child "Tile" shows the treatment and whose child "Tick" marks it done.</summary>
    public SceneNode? tile;
    /// <summary>Where the grid stands; the tiles take its place in the drawing order.</summary>
    public SceneNode? area;
    /// <summary>From one tile's centre to the next, across and down, in design units at <see cref="tileScale"/>.</summary>
    public Vector2 cell = new(410, 390);
    public float tileScale = 0.85f;
    /// <summary>How many cells across and down the area holds before the tiles shrink.</summary>
    public int fits = 2;

    private readonly List<(ScreenRow Row, SceneNode Node)> _laidOut = new();

    /// <summary>The tiles, in the order laid out.</summary>
    public IReadOnlyList<(ScreenRow Row, SceneNode Node)> Tiles => _laidOut;

    protected override void OnCreate()
    {
        if (tile == null || area?.Parent is not { } parent)
        {
            Scene.Log.Error($"TreatmentTiles on '{Node.Path}' needs a tile template and an area inside the screen; no tiles shown");
            return;
        }
        var rows = ScreenDirectory.Of(Scene).Tiles;
        int columns = Math.Max(1, (int)Math.Ceiling(Math.Sqrt(rows.Count)));
        int lines = Math.Max(1, (rows.Count + columns - 1) / columns);
        float shrink = Math.Min(1f, fits / (float)Math.Max(columns, lines));
        int at = area.SiblingIndex + 1;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var node = Scene.Instantiate(tile, parent);
            node.Name = row.tile!.name;
            node.SiblingIndex = at + i;
            float x = (i % columns - (columns - 1) / 2f) * cell.X * shrink;
            float y = ((lines - 1) / 2f - i / columns) * cell.Y * shrink;
            node.LocalPosition = area.LocalPosition + new Vector3(x, y, 0);
            node.LocalScale = new Vector3(tileScale * shrink);
            if (node.Find("Tile")?.GetComponent<Image>() is { } picture) picture.sprite = row.tile.sprite;
            if (node.GetComponent<Button>() is { } button)
                button.onClick.Add(Node, typeof(LevelSelectionView), nameof(LevelSelectionView.OnMiniGameClicked), CallArgument.Of(row.tile.id));
            _laidOut.Add((row, node));
        }
    }
}

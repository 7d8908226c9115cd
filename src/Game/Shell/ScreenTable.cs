using WardPals.Platform.SceneTree;

namespace WardPals.Game.Shell;

/// <summary>
/// Rows of the screen table. The game's own are in templates/ScreenTable/Game.json; a content folder added to the
/// game may bring a table of its own beside it, under the same folder.
/// </summary>
public sealed class ScreenTable : Component
{
    public ScreenRow[] rows = Array.Empty<ScreenRow>();
}

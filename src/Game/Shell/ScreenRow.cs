using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Templates;

namespace WardPals.Game.Shell;

/// <summary>One screen of the game, as the screen table in content names it.</summary>
[TemplateRecord]
public sealed class ScreenRow
{
    /// <summary>The screen's value: a name of <see cref="GameScene"/>, or a number for a screen the enum does not name.</summary>
    public GameScene value;
    /// <summary>The <see cref="NavigationManager"/> field that holds its template, for the screens that have one.</summary>
    public string? field;
    /// <summary>The template cloned on every visit.</summary>
    public SceneNode? template;
    /// <summary>Where the back key leads from it; none for a screen that answers the key itself (or ignores it).</summary>
    public GameScene? parent;
    /// <summary>A treatment room's name: what it writes to <see cref="GameManager.currentScene"/>, reports to analytics and routes its drag tool by.</summary>
    public string? room;
    /// <summary>Its tile on the treatment choice; none for a screen reached another way.</summary>
    public TileRow? tile;
}

/// <summary>A treatment's tile on the treatment choice.</summary>
[TemplateRecord]
public sealed class TileRow
{
    /// <summary>The number the tile passes to <c>LevelSelectionView.OnMiniGameClicked</c>; tiles are laid out in this order.</summary>
    public int id;
    /// <summary>The tile node's name on the treatment choice.</summary>
    public string name = "";
    public Sprite? sprite;
}

using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Game.Services;
using WardPals.Game.Services.Links;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Services;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// The grown-ups' corner: a small locked button in a corner of the main menu, away from where children play, that
/// asks the grown-up check and then opens a card of things for parents (rate the game, more games, the privacy
/// policy, sharing). The card holds a grown-ups' session, so its links need no second check; closing the card,
/// leaving the menu or the session running out locks it again. The tiles are the active children of
/// <see cref="rows"/>, laid out in a grid, so a new one is one more child in the template.
/// </summary>
public sealed class GrownUpsCorner : Component
{
    /// <summary>The card with its dim; inactive until a grown-up passes the check.</summary>
    public SceneNode? panel;
    /// <summary>The card itself, which pops in.</summary>
    public SceneNode? card;
    public SceneNode? rows;
    public int columns = 2;
    public Vector2 cellSize = new(620f, 190f);

    private GrownUpSession? _session;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    private SoundManager? Sounds => Singleton.Of<SoundManager>(Scene);
    private CrossPromotion? Promotion => Singleton.Of<CrossPromotion>(Scene);

    protected override void OnStart()
    {
        panel?.SetActive(false);
        LayOutRows();
    }

    /// <summary>The corner button.</summary>
    public void OnCornerButtonClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        if (IsOpen) return;
        if (LinkOpener.CheckOf(Scene) is not { } check)
        {
            // No check, no corner: a child must never get in by accident.
            Scene.Log.Error("grown-ups' corner: the links service has no grown-up check; the corner stays locked");
            return;
        }
        check.AskForSession("grown-ups' corner", Open);
    }

    public void OnCloseClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        Close();
    }

    /// <summary>Locks the corner again (the back key does this too, through the menu).</summary>
    public void Close()
    {
        EndSession();
        if (!IsOpen) return;
        panel!.SetActive(false);
        Promotion?.EnableCrossPromotion();
    }

    protected override void OnUpdate()
    {
        if (IsOpen && _session is not { IsOpen: true }) Close(); // ran out while a grown-up was away
    }

    protected override void OnDisable() => EndSession();

    private void Open(GrownUpSession session)
    {
        if (IsDestroyed || panel == null) { session.Dispose(); return; }
        _session = session;
        LayOutRows();
        panel.SetActive(true);
        // The promotion icon draws above the screens: it hides while the card is up, as it does for the quit question.
        Promotion?.DisableCrossPromotion();
        if (card != null)
        {
            card.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            TweenActions.ScaleAction(this, card, 1f, 0.3f, EaseType.easeOutBack, LoopType.none, 0f, " ", 0);
        }
    }

    private void EndSession()
    {
        _session?.Dispose();
        _session = null;
    }

    /// <summary>Active tiles in reading order, row by row, the whole grid centred on <see cref="rows"/>.</summary>
    private void LayOutRows()
    {
        if (rows == null) return;
        var tiles = rows.Children.Where(c => c.ActiveSelf).ToList();
        int cols = Math.Max(1, Math.Min(columns, tiles.Count));
        int lines = (tiles.Count + cols - 1) / cols;
        for (int i = 0; i < tiles.Count; i++)
        {
            int line = i / cols, col = i % cols;
            int inLine = Math.Min(cols, tiles.Count - line * cols); // a short last line is centred too
            float x = (col - (inLine - 1) * 0.5f) * cellSize.X;
            float y = ((lines - 1) * 0.5f - line) * cellSize.Y;
            tiles[i].LocalPosition = new Vector3(x, y, tiles[i].LocalPosition.Z);
        }
    }
}

using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Game.Stickers;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// One tile per treatment of the screen table (four today); every mini-game comes back here. The chosen patient stands beside them, and
/// each treatment this patient has finished carries a tick (a new one pops on as the child comes back).
/// </summary>
public sealed class LevelSelectionView : SelectionView
{
    public SceneNode? boy;
    public SceneNode? girl;
    /// <summary>The tiles laid out from the screen table; each carries its tick.</summary>
    public TreatmentTiles? tiles;

    public override void SetViewContents()
    {
        base.SetViewContents();
        ShowPatient();
        ShowTicks();
    }

    /// <summary>The patient hops in beside the tiles: the girl for any choice but 0, as in the rooms.</summary>
    private void ShowPatient()
    {
        int character = Game?.chosenCharacter ?? 0;
        var shown = character != 0 ? girl : boy;
        (character != 0 ? boy : girl)?.SetActive(false);
        if (shown == null) return;
        float scale = shown.LocalScale.X;
        shown.LocalScale = Vector3.Zero;
        shown.SetActive(true);
        // No sound of its own: it arrives with the click that opened the screen.
        ScaleAction(shown, scale, 0.45f, EaseType.easeOutBack, LoopType.none, 0, NoCallback, 0);
    }

    private void ShowTicks()
    {
        var album = Game?.Stickers;
        int character = Game?.chosenCharacter ?? 0;
        var fresh = album?.TakeJustFinished();
        var laidOut = tiles?.Tiles ?? [];
        for (int i = 0; i < laidOut.Count; i++)
        {
            var (row, node) = laidOut[i];
            if (node.Find("Tick") is not { } tick || row.room is not { } room) continue;
            bool done = album?.HasFinished(character, room) ?? false;
            tick.SetActive(done);
            if (!done || fresh is not { } f || f.Character != character || f.Scene != room) continue;
            // The treatment just finished: its tick arrives with a bounce and a sparkle.
            tick.LocalScale = Vector3.Zero;
            ScaleAction(tick, 1f, 0.4f, EaseType.easeOutBack, LoopType.none, 0.35f, nameof(TickArrived), i);
        }
    }

    /// <param name="tile">The tile's place in the layout.</param>
    public void TickArrived(int tile)
    {
        var laidOut = tiles?.Tiles ?? [];
        if (tile < 0 || tile >= laidOut.Count || laidOut[tile].Node.Find("Tick") is not { } tick) return;
        Sounds?.PlayStickerPopSound(0);
        Particles?.ShowParticle(tick, Particles.sparkleParticle, 1.5f);
    }

    /// <summary>A tile's id; one no row of the screen table has only clicks.</summary>
    public void OnMiniGameClicked(int id)
    {
        ClickSound();
        if (Navigation?.Screens.TileRow(id) is not { } row) return;
        if (Game != null) Game.currentScene = row.room;
        Navigation.ReplaceScene(row.value);
    }

    public override void OnHomeClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }

    public override void OnBackClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.CHARACTERSELECTION);
    }
}

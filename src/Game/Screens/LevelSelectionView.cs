using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Game.Stickers;
using WardPals.Platform.Scene;
using WardPals.Platform.Tweening;

namespace WardPals.Game.Screens;

/// <summary>
/// Four buttons, one per treatment; every mini-game comes back here. The chosen patient stands beside them, and
/// each treatment this patient has finished carries a tick (a new one pops on as the child comes back).
/// </summary>
public sealed class LevelSelectionView : SelectionView
{
    public SceneNode? boy;
    public SceneNode? girl;
    /// <summary>The ticks of tiles 1 to 4, in the order of the treatments' ids.</summary>
    public SceneNode[] ticks = Array.Empty<SceneNode>();

    private static readonly string[] TileScenes =
    {
        GameConstants.CURRENTSCENE_CHEMICALVIEW, GameConstants.CURRENTSCENE_VIRUSVIEW,
        GameConstants.CURRENTSCENE_XRAYVIEW, GameConstants.CURRENTSCENE_EYEVIEW,
    };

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
        for (int i = 0; i < ticks.Length && i < TileScenes.Length; i++)
        {
            var tick = ticks[i];
            if (tick == null) continue;
            bool done = album?.HasFinished(character, TileScenes[i]) ?? false;
            tick.SetActive(done);
            if (!done || fresh is not { } f || f.Character != character || f.Scene != TileScenes[i]) continue;
            // The treatment just finished: its tick arrives with a bounce and a sparkle.
            tick.LocalScale = Vector3.Zero;
            ScaleAction(tick, 1f, 0.4f, EaseType.easeOutBack, LoopType.none, 0.35f, nameof(TickArrived), i);
        }
    }

    public void TickArrived(int tile)
    {
        if (tile < 0 || tile >= ticks.Length || ticks[tile] == null) return;
        Sounds?.PlayStickerPopSound(0);
        Particles?.ShowParticle(ticks[tile], Particles.sparkleParticle, 1.5f);
    }

    public void OnMiniGameClicked(int id)
    {
        ClickSound();
        var (name, scene) = id switch
        {
            1 => (GameConstants.CURRENTSCENE_CHEMICALVIEW, GameScene.CHEMICALVIEW),
            2 => (GameConstants.CURRENTSCENE_VIRUSVIEW, GameScene.VIRUSVIEW),
            3 => (GameConstants.CURRENTSCENE_XRAYVIEW, GameScene.XRAYVIEW),
            4 => (GameConstants.CURRENTSCENE_EYEVIEW, GameScene.EYEVIEW),
            _ => ((string?)null, GameScene.LEVELSELECTION),
        };
        if (name == null) return;
        if (Game != null) Game.currentScene = name;
        Navigation?.ReplaceScene(scene);
    }

    public override GameScene Screen => GameScene.LEVELSELECTION;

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

using System.Numerics;
using WardPals.Game.Shell;
using WardPals.Game.Stickers;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Screens;

/// <summary>
/// The sticker book: the boy's page on the left and the girl's on the right, the same sticker in the same place
/// on both, each either stuck in or waiting as an empty outline. When the catalogue outgrows a page the arrows turn
/// to the next spread; the book opens where the newest sticker is, and that one twinkles.
/// </summary>
public sealed class StickerBookView : SelectionView
{
    public SceneNode? boyPage;
    public SceneNode? girlPage;
    public SceneNode? nextButton;
    public SceneNode? previousButton;
    /// <summary>The page that sweeps over the spine on a turn; its node sits on the spine, its picture to the right.</summary>
    public SceneNode? turningPage;
    /// <summary>The twinkle that sits on the newest sticker.</summary>
    public SceneNode? newestSparkle;

    private int spread;
    private bool turning;


    /// <summary>The spread on show, 0 first; read by tests and tools.</summary>
    public int Spread => spread;

    public int SlotsPerPage => boyPage?.ChildCount ?? 0;

    public int SpreadCount => SlotsPerPage == 0 ? 1 : Math.Max(1, (StickerCatalogue.Names.Count + SlotsPerPage - 1) / SlotsPerPage);

    private StickerAlbum? Album => Game?.Stickers;

    public override void SetViewContents()
    {
        SyncSettingsPanel();
        if (Album?.Newest() is { } newest && SlotsPerPage > 0)
            spread = Math.Clamp(StickerCatalogue.IndexOf(newest.Sticker) / SlotsPerPage, 0, SpreadCount - 1);
        ShowSpread(0);
        if (newestSparkle is { ActiveSelf: true }) Particles?.ShowParticle(newestSparkle, Particles.sparkleParticle, 2f);
    }

    /// <summary>Fills both pages with the stickers of the spread on show, and puts the twinkle on the newest.</summary>
    public void ShowSpread(int unused)
    {
        var album = Album;
        var newest = album?.Newest();
        newestSparkle?.SetActive(false);
        FillPage(boyPage, 0, album, newest);
        FillPage(girlPage, 1, album, newest);
        previousButton?.SetActive(spread > 0);
        nextButton?.SetActive(spread < SpreadCount - 1);
    }

    private void FillPage(SceneNode? page, int character, StickerAlbum? album, (int Character, string Sticker)? newest)
    {
        if (page == null) return;
        for (int i = 0; i < page.ChildCount; i++)
        {
            var slot = page.GetChild(i);
            int index = spread * page.ChildCount + i;
            bool used = index < StickerCatalogue.Names.Count;
            slot.SetActive(used);
            if (!used || slot.ChildCount < 2) continue;
            string name = StickerCatalogue.Names[index];
            bool has = album?.Has(character, name) ?? false;
            var outline = slot.GetChild(0);
            var sticker = slot.GetChild(1);
            outline.SetActive(!has);
            sticker.SetActive(has);
            SetSprite(has ? sticker : outline, has ? StickerCatalogue.ArtPath(name) : StickerCatalogue.OutlinePath(name));
            sticker.LocalScale = Vector3.One;
            if (has && newest is { } n && n.Character == character && n.Sticker == name && newestSparkle != null)
            {
                newestSparkle.WorldPosition = slot.WorldPosition;
                newestSparkle.SetActive(true);
            }
        }
    }

    private void SetSprite(SceneNode node, string path)
    {
        var image = node.GetComponent<Image>();
        if (image != null) image.sprite = Scene.Resources.GetSprite(path);
    }

    // ----- taps -----

    /// <summary>A tap on a place in the book: 0 up are the boy's page, then the girl's, in page order.</summary>
    public void OnStickerClicked(int slot)
    {
        var (page, i) = slot < SlotsPerPage ? (boyPage, slot) : (girlPage, slot - SlotsPerPage);
        if (page == null || i < 0 || i >= page.ChildCount || page.GetChild(i).ChildCount < 2) return;
        var sticker = page.GetChild(i).GetChild(1);
        if (sticker.ActiveSelf)
        {
            Sounds?.PlayStickerPopSound(0);
            Scene.Tweens.Stop(sticker);
            sticker.LocalScale = Vector3.One;
            ScaleAction(sticker, 1.2f, 0.12f, EaseType.easeOutQuad, LoopType.none, 0, nameof(SettleSticker), slot);
        }
        else
        {
            // An empty place answers softly: something will go here one day.
            Sounds?.PlayLightButtonClickSound(0);
            ShakeAction(page.GetChild(i).GetChild(0), 0.04f, 0.3f, LoopType.none, 0, NoCallback, 0);
        }
    }

    public void SettleSticker(int slot)
    {
        var (page, i) = slot < SlotsPerPage ? (boyPage, slot) : (girlPage, slot - SlotsPerPage);
        if (page == null || i < 0 || i >= page.ChildCount) return;
        ScaleAction(page.GetChild(i).GetChild(1), 1f, 0.35f, EaseType.easeOutBack, LoopType.none, 0, NoCallback, 0);
    }

    public void OnNextPageClicked() => Turn(+1);

    public void OnPreviousPageClicked() => Turn(-1);

    private void Turn(int by)
    {
        int to = spread + by;
        if (turning || to < 0 || to >= SpreadCount) return;
        Sounds?.PlayPageTurnSound(0);
        spread = to;
        if (turningPage == null) { ShowSpread(0); return; }
        // The page folds over the spine: its width runs to nothing, the spread changes under it, and it opens on the other side.
        turning = true;
        turningPage.LocalScale = new Vector3(by > 0 ? 1f : -1f, 1f, 1f);
        turningPage.SetActive(true);
        Scene.Tweens.ScaleTo(turningPage, Scene.Tweens.ReusableArgs().Add("scale", new Vector3(0f, 1f, 1f)).Add("time", 0.2f)
            .Add("easetype", EaseType.easeInSine).Add("oncompletetarget", Node).Add("oncomplete", nameof(PageOverSpine)).Add("oncompleteparams", by));
    }

    public void PageOverSpine(int by)
    {
        ShowSpread(0);
        if (turningPage == null) return;
        Scene.Tweens.ScaleTo(turningPage, Scene.Tweens.ReusableArgs().Add("scale", new Vector3(by > 0 ? -1f : 1f, 1f, 1f)).Add("time", 0.2f)
            .Add("easetype", EaseType.easeOutSine).Add("oncompletetarget", Node).Add("oncomplete", nameof(PageDown)));
    }

    public void PageDown()
    {
        turningPage?.SetActive(false);
        turning = false;
    }

    public override void OnHomeClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }

    public override void OnBackClicked()
    {
        ClickSound();
        Navigation?.ReplaceScene(GameScene.MAINMENU);
    }
}

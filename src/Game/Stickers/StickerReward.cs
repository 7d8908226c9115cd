using System.Numerics;
using WardPals.Game.Kit;
using WardPals.Platform.SceneTree;
using WardPals.Platform.Tweening;
using WardPals.Platform.UI;

namespace WardPals.Game.Stickers;

/// <summary>
/// The happy ending's gift, drawn over the final pop-up: the book comes into its corner, the new sticker pops out
/// beside the pop-up, waits a breath, then flies into the book, which bounces and sparkles. All of it fits in the
/// two seconds before the room goes back to the treatment choice.
/// </summary>
public sealed class StickerReward : TweenActionComponent
{
    /// <summary>The sticker that flies; its image takes the sticker given.</summary>
    public SceneNode? sticker;
    /// <summary>The small book in the corner; the sticker flies to its node.</summary>
    public SceneNode? book;

    private const string NoCallback = " ";
    private Vector3 _stickerHome;

    public const float AppearAt = 0.3f;
    public const float FlyAt = 1.0f;
    public const float FlightTime = 0.5f;

    /// <summary>The sticker given, while it is on show (for tests and tools).</summary>
    public string? Showing { get; private set; }

    private SoundManager? Sounds => Singleton.Of<SoundManager>(Scene);

    protected override void OnCreate()
    {
        if (sticker != null) _stickerHome = sticker.LocalPosition;
    }

    /// <summary>Where on the final pop-up's card the sticker comes out: its lower right, in the card's units.</summary>
    public static readonly Vector3 OnTheCard = new(220f, -260f, 0f);

    /// <summary>Plays the gift of the sticker named; beside the final pop-up when one is given.</summary>
    public void Play(string name, SceneNode? popUp = null)
    {
        if (sticker == null || book == null)
        {
            Scene.Log.Warning($"StickerReward on '{Node.Path}': no sticker or book node; the sticker is kept but not shown");
            return;
        }
        Showing = name;
        Node.SetActive(true);
        var image = sticker.GetComponent<Image>();
        if (image != null) image.sprite = Scene.Resources.GetSprite(StickerCatalogue.ArtPath(name));
        sticker.LocalPosition = StartBeside(popUp) ?? _stickerHome;
        sticker.LocalScale = Vector3.Zero;
        sticker.LocalEulerAngles = new Vector3(0, 0, -12f);
        sticker.SetActive(true);
        book.LocalScale = Vector3.Zero;
        ScaleAction(book, 1f, 0.3f, EaseType.easeOutBack, LoopType.none, AppearAt - 0.15f, NoCallback, 0);
        ScaleAction(sticker, 1f, 0.35f, EaseType.easeOutBack, LoopType.none, AppearAt, NoCallback, 0);
        RotateAction(sticker, 6f, 0.6f, EaseType.easeInOutSine, LoopType.none, AppearAt, NoCallback, 0);
        Invoke(nameof(StickerPopped), AppearAt);
        Invoke(nameof(FlyToBook), FlyAt);
    }

    /// <summary>
    /// The card's corner as it will stand once the pop-up has grown in (it is still growing now). Pop-ups share the
    /// screen root with this node; their card is the "Body" child that each room sizes to fit beside its patient.
    /// </summary>
    private Vector3? StartBeside(SceneNode? popUp)
    {
        if (popUp == null || popUp.Parent != Node.Parent || sticker!.Parent != Node) return null;
        var card = popUp.Find("Body");
        var cardAt = card?.LocalPosition ?? Vector3.Zero;
        float cardScale = card?.LocalScale.X ?? 1f;
        var onScreen = popUp.LocalPosition + cardAt + OnTheCard * cardScale;
        return onScreen - Node.LocalPosition;
    }

    public void StickerPopped() => Sounds?.PlayStickerPopSound(0);

    public void FlyToBook()
    {
        if (sticker == null || book == null) return;
        MoveAction(sticker, book, FlightTime, EaseType.easeInBack, LoopType.none, 0, nameof(IntoBook), 0);
        ScaleAction(sticker, 0.3f, FlightTime, EaseType.easeInQuad, LoopType.none, 0, NoCallback, 0);
    }

    public void IntoBook()
    {
        sticker?.SetActive(false);
        Sounds?.PlayStickerInSound(0);
        var particles = Singleton.Of<ParticleManager>(Scene);
        particles?.ShowParticle(book, particles.sparkleParticle, 1.5f);
        if (book == null) return;
        ScaleAction(book, 1.25f, 0.1f, EaseType.easeOutQuad, LoopType.none, 0, nameof(BookSettle), 0);
    }

    public void BookSettle()
    {
        if (book != null) ScaleAction(book, 1f, 0.3f, EaseType.easeOutBack, LoopType.none, 0, NoCallback, 0);
    }
}

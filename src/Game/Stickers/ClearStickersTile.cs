using WardPals.Game.Kit;
using WardPals.Game.Screens;
using WardPals.Game.Shell;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Stickers;

/// <summary>
/// The grown-ups' corner's fresh start for the sticker book. It lives on the corner's card, so only a grown-up who
/// passed the check reaches it; even then it asks once more on the tile itself, because a clear cannot be undone:
/// the first tap turns its words to a question, a second within a few seconds clears. The consent stays.
/// </summary>
public sealed class ClearStickersTile : Component
{
    public SceneNode? label;
    public string askText = "Clear stickers";
    public string confirmText = "Tap again to clear";
    public string doneText = "Stickers cleared";
    public float confirmSeconds = 4f;

    private bool armed;

    /// <summary>True between the first tap and the second (or the end of the wait).</summary>
    public bool IsArmed => armed;

    private SoundManager? Sounds => Singleton.Of<SoundManager>(Scene);

    // Every opening of the card starts from the plain question.
    protected override void OnEnable() => Disarm();

    public void OnClearClicked()
    {
        Sounds?.PlayButtonClickSound(0);
        var corner = Node.GetComponentInParent<GrownUpsCorner>();
        if (corner is { IsOpen: false }) return;
        if (!armed)
        {
            armed = true;
            Say(confirmText);
            Invoke(nameof(Disarm), confirmSeconds);
            return;
        }
        CancelInvoke(nameof(Disarm));
        armed = false;
        Singleton.Of<GameManager>(Scene)?.Stickers.Clear();
        Say(doneText);
    }

    public void Disarm()
    {
        armed = false;
        Say(askText);
    }

    private void Say(string text)
    {
        var words = label?.GetComponent<TextLabel>();
        if (words != null) words.text = text;
    }
}

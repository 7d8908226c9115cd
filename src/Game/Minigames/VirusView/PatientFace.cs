using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;
using WardPals.Platform.UI;

namespace WardPals.Game.Minigames;

/// <summary>
/// The germ-hunt patient's face, found by child index: the figure's first child is the face, whose first child
/// is the eyes (with the closed eyes as their first child) and whose second is the mouth.
/// </summary>
internal sealed class PatientFace
{
    private readonly Image _eyes;
    private readonly Image _closedEyes;
    private readonly Image _mouth;

    private PatientFace(Image eyes, Image closedEyes, Image mouth)
    {
        _eyes = eyes;
        _closedEyes = closedEyes;
        _mouth = mouth;
    }

    public static PatientFace? Of(SceneNode figure)
    {
        if (figure.ChildCount < 1) return null;
        var face = figure.GetChild(0);
        if (face.ChildCount < 2) return null;
        var eyes = face.GetChild(0);
        var closed = eyes.ChildCount > 0 ? eyes.GetChild(0).GetComponent<Image>() : null;
        var eyesImage = eyes.GetComponent<Image>();
        var mouth = face.GetChild(1).GetComponent<Image>();
        return eyesImage != null && closed != null && mouth != null ? new PatientFace(eyesImage, closed, mouth) : null;
    }

    public void ShowEyes(Sprite? eyes, Sprite? closed)
    {
        if (eyes != null) _eyes.sprite = eyes;
        if (closed != null) _closedEyes.sprite = closed;
    }

    public void ShowMouth(Sprite? mouth)
    {
        if (mouth != null) _mouth.sprite = mouth;
    }
}

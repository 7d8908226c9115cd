using WardPals.Platform.Messaging;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.Input;

/// <summary>A tappable widget: a tap (press and release on it, with no drag) raises <see cref="onClick"/>.</summary>
public sealed class Button : Component
{
    public ClickEvent onClick = new();
    public bool interactable = true;

    internal bool CanClick => IsActiveAndEnabled && interactable;

    /// <summary>Raises the wired handlers as a tap would.</summary>
    public void Click() => onClick.Invoke();
}

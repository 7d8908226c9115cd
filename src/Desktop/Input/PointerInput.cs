using System.Numerics;
using Raylib_cs;
using WardPals.Platform.Input;

namespace WardPals.Desktop.Input;

/// <summary>
/// The left mouse button is the one pointer: press, move while held, release. A touch screen reaches the game the
/// same way, as the window system turns the first touch into the mouse. Escape is the back key.
/// </summary>
public sealed class PointerInput
{
    private Vector2 _last;
    private bool _held;

    public void Feed(InputSystem input)
    {
        var pos = Raylib.GetMousePosition();
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PointerDown(pos);
            _held = true;
        }
        else if (_held && pos != _last) input.PointerMove(pos);

        if (_held && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
        {
            input.PointerUp(pos);
            _held = false;
        }
        _last = pos;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.BackKey();
    }

    /// <summary>A press that was held when the window lost focus ends where it is, so no drag is left hanging.</summary>
    public void Release(InputSystem input)
    {
        if (!_held) return;
        input.PointerUp(_last);
        _held = false;
    }
}

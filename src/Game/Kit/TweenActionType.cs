namespace WardPals.Game.Kit;

/// <summary>The idle animations a template can give a node through <see cref="ActionManager"/>; the numbers are authored.</summary>
public enum TweenActionType
{
    SCALE = 0,
    ROTATE = 1,
    BLINKEYE = 2,
    ROTATE360 = 3,
    ROTATE360FLIPY = 4,
    SHAKE = 5,
    PUNCH = 6,
    BLINK = 7,
    POINTERMOVE = 8,
    ITEMSCALE = 9,
    HANDMOVE = 10,
}

using Raylib_cs;

namespace WardPals.Desktop.Rendering;

/// <summary>Where a sprite raster lives: its texture, its texture coordinates, and the painted part of the picture.</summary>
public readonly record struct SpriteRegion(
    Texture2D Texture,
    float U0, float V0, float U1, float V1,
    float Left, float Top, float Right, float Bottom);

/*
 * Holds a colour as an immutable value, opaque unless an alpha is given; WithAlpha returns a
 * changed copy.
 */
namespace Cubestead.Engine.Interface;

/// <summary>An RGBA colour, one byte per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static Color White => new(255, 255, 255);

    public static Color Black => new(0, 0, 0);

    public static Color Transparent => new(0, 0, 0, 0);

    public Color WithAlpha(byte alpha) => this with { A = alpha };
}

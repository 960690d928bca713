using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// The part of a window that is really drawn into, in pixels. A system may give a window less
/// than was asked (a window that does not fit the screen); drawing, hit-testing and screenshots
/// all go by this size, so what is drawn is where it answers.
/// </summary>
public readonly record struct DrawableArea(int Width, int Height)
{
    /// <summary>The share of the screen a window asked larger than the screen opens at.</summary>
    public const float FittingShare = 0.9f;

    /// <summary>The system's measured size where it gives one (a minimised window measures nothing), else the size the window library holds.</summary>
    public static DrawableArea Of(int heldWidth, int heldHeight, (int Width, int Height)? measured) =>
        measured is { Width: > 0, Height: > 0 } size ? new(size.Width, size.Height) : new(heldWidth, heldHeight);

    /// <summary>A pointer position in window pixels (from the upper left) as input counts it (from the lower left).</summary>
    public Vector2 FromWindow(Vector2 pixel) => new(pixel.X, Height - pixel.Y);

    /// <summary>
    /// The size a window opens at on a screen: as asked where it fits, else the same shape at
    /// most <see cref="FittingShare"/> of the screen, leaving room for its frame and the task bar.
    /// </summary>
    public static DrawableArea Fitting(int askedWidth, int askedHeight, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (askedWidth <= screenWidth && askedHeight <= screenHeight))
        {
            return new(askedWidth, askedHeight);
        }

        var scale = MathF.Min(screenWidth * FittingShare / askedWidth, screenHeight * FittingShare / askedHeight);
        return new(Math.Max(1, (int)(askedWidth * scale)), Math.Max(1, (int)(askedHeight * scale)));
    }
}

using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Control;

/// <summary>
/// The loading screen's bar beside its count: the share of the blocks loaded since the screen
/// opened. The most blocks seen waiting stands for the whole, so a queue that grows while it
/// empties (chunks coming into reach) never shows more done than is.
/// </summary>
public sealed class LoadingBar(Panel fill, float fullWidth)
{
    private int most;

    public Panel Fill { get; } = fill;

    /// <summary>The share shown, 0 to 1.</summary>
    public float Fraction { get; private set; }

    public void Show(int rest)
    {
        most = Math.Max(most, rest);
        Fraction = most <= 0 ? 1f : 1f - ((float)Math.Max(rest, 0) / most);
        Fill.Size = new Vector2(fullWidth * Fraction, Fill.Size.Y);
    }
}

namespace Cubestead.Engine.Interface;

/// <summary>Measures one line of text; sizes and widths are in the same unit (pixels for a renderer).</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>
/// A fixed-width guess for headless runs: every character is a little over half the font size
/// wide, close enough to a proportional sans font for caret placement in tests.
/// </summary>
public sealed class EstimateTextMeasurer : ITextMeasurer
{
    public const float AdvanceRatio = 0.55f;

    public static EstimateTextMeasurer Instance { get; } = new();

    public float Measure(ReadOnlySpan<char> text, float fontSize)
    {
        var count = 0;
        foreach (var _ in text.EnumerateRunes())
        {
            count++;
        }

        return count * fontSize * AdvanceRatio;
    }
}

namespace Cubestead.Engine.Interface;

/// <summary>A line (or lines, split at \n) of text inside the widget's rectangle.</summary>
public sealed class Label : Widget
{
    public Label() => BlocksPointer = false;

    public Label(string text)
        : this() => Text = text;

    public string Text { get; set; } = "";

    /// <summary>Height of the font in interface units.</summary>
    public float FontSize { get; set; } = 24f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A copy of the text drawn just below and to the right, so it reads over bright and busy ground too; none when null.</summary>
    public Color? Shadow { get; set; }

    public TextAlign Alignment { get; set; } = TextAlign.Left;

    public VerticalAlign VerticalAlignment { get; set; } = VerticalAlign.Middle;

    /// <summary>What a line wider than the rectangle does.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Visible;
}

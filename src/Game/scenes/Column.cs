using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Scenes;

/// <summary>
/// Lays widgets one under another down a panel, each row as tall as its widget plus a gap, so
/// a screen's builder lists its rows and never counts offsets.
/// </summary>
internal sealed class Column(Scene scene, Transform parent, float top, float x = 0f, float width = 380f, float gap = 10f, float rowHeight = Column.RowHeight)
{
    public const float RowHeight = 44f;

    /// <summary>Where the next row starts, down from the parent's top edge (negative).</summary>
    public float Next { get; private set; } = top;

    public float Width => width;

    public Button Button(string name, string text = "", Action? onClick = null)
    {
        var button = Place(new Button(text), name, rowHeight);
        if (onClick is not null)
        {
            button.Clicked += onClick;
        }

        return button;
    }

    /// <summary>Two buttons sharing one row, the first taking the given share of the width.</summary>
    public (Button Left, Button Right) Pair(string leftName, string rightName, float share = 0.7f)
    {
        var leftWidth = (width - gap) * share;
        var left = Ui.Add(scene, parent, leftName, new Button(), Ui.Top, new Vector2(x - (width / 2f) + (leftWidth / 2f), Next), new Vector2(leftWidth, RowHeight));
        var rightWidth = width - gap - leftWidth;
        var right = Ui.Add(scene, parent, rightName, new Button(), Ui.Top, new Vector2(x + (width / 2f) - (rightWidth / 2f), Next), new Vector2(rightWidth, RowHeight));
        Next -= RowHeight + gap;
        return (left, right);
    }

    /// <summary>A slider with its caption above it and a button beside both, the slider's part taking the given share of the width.</summary>
    public (Slider Slider, Label Caption, Button Button) SliderAndButton(string name, string buttonName, float share = 0.7f)
    {
        var leftWidth = (width - gap) * share;
        var left = x - (width / 2f) + (leftWidth / 2f);
        var caption = Ui.Add(scene, parent, name + "Text", new Label { FontSize = 20f, Alignment = TextAlign.Left, Overflow = TextOverflow.Ellipsis }, Ui.Top, new Vector2(left, Next), new Vector2(leftWidth, 26f));
        var slider = Ui.Add(scene, parent, name, new Slider(), Ui.Top, new Vector2(left, Next - 28f), new Vector2(leftWidth, 28f));
        var rightWidth = width - gap - leftWidth;
        var button = Ui.Add(scene, parent, buttonName, new Button(), Ui.Top, new Vector2(x + (width / 2f) - (rightWidth / 2f), Next - 6f), new Vector2(rightWidth, RowHeight));
        Next -= 56f + gap;
        return (slider, caption, button);
    }

    public Label Text(string name, string text, float size, TextAlign align = TextAlign.Center)
    {
        var label = Place(new Label(text) { FontSize = size, Alignment = align, Overflow = TextOverflow.Ellipsis }, name, size * 1.4f);
        return label;
    }

    /// <summary>A slider with its caption above it, close together as one row.</summary>
    public (Slider Slider, Label Caption) Slider(string name)
    {
        var caption = Place(new Label { FontSize = 20f, Alignment = TextAlign.Left, Overflow = TextOverflow.Ellipsis }, name + "Text", 26f, 2f);
        var slider = Place(new Slider(), name, 28f);
        return (slider, caption);
    }

    public void Space(float units) => Next -= units;

    private T Place<T>(T widget, string name, float height, float? rowGap = null)
        where T : Widget
    {
        Ui.Add(scene, parent, name, widget, Ui.Top, new Vector2(x, Next), new Vector2(width, height));
        Next -= height + (rowGap ?? gap);
        return widget;
    }
}

using System.Numerics;

namespace Cubestead.Engine.Interface;

/// <summary>
/// The root of an interface tree (scenes name its object "Canvas"); the widgets are its
/// descendants. The canvas is always <see cref="ReferenceHeight"/> units tall and as wide as the
/// window's aspect allows, so at 1280 × 720 pixels one unit is one pixel, and a larger window
/// scales everything up by <see cref="Scale"/> pixels per unit. Joining an object, a canvas finds
/// the scene's <see cref="InterfaceSystem"/> or adds one beside itself.
/// </summary>
public sealed class Canvas : Component
{
    public const string DefaultName = "Canvas";
    public const float ReferenceHeight = 720f;
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly List<Widget> widgets = [];
    private InterfaceSystem? system;

    public Canvas() => UnitMeasurer = new ScaledMeasurer(this);

    /// <summary>The window size of the last layout, in pixels.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>The player's own enlargement of the whole interface, 1 for none.</summary>
    public float UserScale { get; set; } = 1f;

    /// <summary>Pixels per interface unit.</summary>
    public float Scale => ScreenHeight / ReferenceHeight * UserScale;

    /// <summary>The canvas rectangle in interface units, lower left corner at the origin.</summary>
    public Rect Rect => new(0f, 0f, ScreenWidth / Scale, ScreenHeight / Scale);

    /// <summary>Measures in pixels; a renderer puts its font's measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimateTextMeasurer.Instance;

    /// <summary>Measures in interface units through <see cref="TextMeasurer"/>.</summary>
    public ITextMeasurer UnitMeasurer { get; }

    public bool Visible => Object.ActiveInHierarchy;

    /// <summary>The widgets shown at the last layout, in drawing order: parents before children, earlier siblings first.</summary>
    public IReadOnlyList<Widget> Widgets => widgets;

    public Vector2 PixelsToUnits(Vector2 pixels) => pixels / Scale;

    public Vector2 UnitsToPixels(Vector2 units) => units * Scale;

    public float MeasureText(ReadOnlySpan<char> text, float fontSize) => UnitMeasurer.Measure(text, fontSize);

    /// <summary>Takes a new window size; a zero size (a minimised window) keeps the old one.</summary>
    public void Resize(int screenWidth, int screenHeight)
    {
        if (screenWidth > 0 && screenHeight > 0)
        {
            ScreenWidth = screenWidth;
            ScreenHeight = screenHeight;
        }
    }

    public void Layout(int screenWidth, int screenHeight)
    {
        Resize(screenWidth, screenHeight);
        Layout();
    }

    /// <summary>Places every shown widget of the tree and lists them in drawing order.</summary>
    public void Layout()
    {
        widgets.Clear();
        if (!Visible)
        {
            return;
        }

        var root = Rect;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            LayoutObject(children[i].Object, root, default, false, null);
        }
    }

    protected internal override void OnAttached()
    {
        system = InterfaceSystem.Find(Scene) ?? Object.AddComponent(new InterfaceSystem());
        system.Add(this);
    }

    protected internal override void OnDestroyed() => system?.Remove(this);

    private void LayoutObject(SceneObject target, Rect parent, Rect clip, bool clipped, Rect? slot)
    {
        if (!target.ActiveSelf || !target.IsAlive)
        {
            return;
        }

        var widget = target.GetComponent<Widget>();
        var rect = slot ?? widget?.Place(parent) ?? parent;
        if (widget is not null)
        {
            widget.ScreenRect = rect;
            widget.ClipRect = clip;
            widget.IsClipped = clipped;
            widget.Canvas = this;
            widgets.Add(widget);
        }

        var children = target.Transform.Children;
        if (widget is ScrollList list)
        {
            list.CountRows();
            var viewport = clipped ? clip.Intersect(rect) : rect;
            var row = 0;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].Object;
                if (child.ActiveSelf)
                {
                    LayoutObject(child, rect, viewport, true, list.RowRect(row++));
                }
            }

            return;
        }

        for (var i = 0; i < children.Count; i++)
        {
            LayoutObject(children[i].Object, rect, clip, clipped, null);
        }
    }

    private sealed class ScaledMeasurer(Canvas canvas) : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize) =>
            canvas.TextMeasurer.Measure(text, fontSize * canvas.Scale) / canvas.Scale;
    }
}

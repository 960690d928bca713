using System.Numerics;

namespace Cubestead.Engine.Interface;

/// <summary>
/// A rectangle of the interface, placed inside its parent's rectangle the usual way: the anchors
/// (0 to 1 on each axis) pick a point or span of the parent, <see cref="Size"/> is added to the
/// span between the anchors (so with equal anchors it is the plain size), and the pivot of the
/// widget sits at the anchor point plus <see cref="AnchoredPosition"/>. A widget therefore keeps
/// its anchors, and its corner, when the window is resized. One widget per scene object; it is
/// shown and hidden with the object's active flag.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in interface units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Added to the span between the anchors, in interface units.</summary>
    public Vector2 Size { get; set; } = new(100f, 30f);

    /// <summary>Whether the pointer stops at this widget; labels let it through to what lies below.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The laid-out rectangle on the canvas, in interface units, origin at the lower left.</summary>
    public Rect ScreenRect { get; internal set; }

    /// <summary>The area this widget may draw in (a scrolling list's viewport), when <see cref="IsClipped"/>.</summary>
    public Rect ClipRect { get; internal set; }

    public bool IsClipped { get; internal set; }

    /// <summary>The canvas that laid this widget out last.</summary>
    public Canvas? Canvas { get; internal set; }

    public bool Visible => Object.ActiveInHierarchy;

    /// <summary>Shorthand for the same point as both anchors.</summary>
    public Vector2 Anchor
    {
        set
        {
            AnchorMin = value;
            AnchorMax = value;
        }
    }

    /// <summary>Stretches the widget over its whole parent, with an optional margin.</summary>
    public void Stretch(float margin = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * margin, -2f * margin);
    }

    /// <summary>Places this widget inside a parent rectangle.</summary>
    public Rect Place(Rect parent)
    {
        var min = new Vector2(parent.X + AnchorMin.X * parent.Width, parent.Y + AnchorMin.Y * parent.Height);
        var max = new Vector2(parent.X + AnchorMax.X * parent.Width, parent.Y + AnchorMax.Y * parent.Height);
        var size = max - min + Size;
        var pivotPoint = Vector2.Lerp(min, max, Pivot) + AnchoredPosition;
        var corner = pivotPoint - size * Pivot;
        return new Rect(corner.X, corner.Y, size.X, size.Y);
    }

    /// <summary>Whether a point in interface units hits this widget, clipping included.</summary>
    public bool HitTest(Vector2 point) =>
        ScreenRect.Contains(point) && (!IsClipped || ClipRect.Contains(point));
}

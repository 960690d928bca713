using System.Numerics;

namespace Cubestead.Engine.Interface;

/// <summary>
/// The interface's frame step: lays out every canvas for this frame's window size, routes the
/// mouse to the topmost shown widget under it (hover; press on button down; a click on release
/// over the widget that was pressed), scrolls lists with the wheel or a drag of their scroll bar,
/// and hands the keyboard to the focused text field (Tab moves to the next one). Pointer input is
/// ignored while the pointer is captured for looking around.
/// </summary>
public sealed class InterfaceSystem : Behaviour
{
    private readonly List<Canvas> canvases = [];
    private readonly TextFieldKeys keys = new();

    // Where the pointer holds a dragged scroll bar's thumb, below the thumb's top.
    private float barGrab;
    private readonly Func<TextField, TextField> nextField;

    public InterfaceSystem() => nextField = NextField;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button or text field under the pointer.</summary>
    public Widget? Hovered { get; private set; }

    /// <summary>The widget the left button went down on, until it is released.</summary>
    public Widget? Pressed { get; private set; }

    public TextField? Focused { get; private set; }

    /// <summary>Raised after a button was clicked with the pointer, for a click sound.</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>The scene's interface system, if it has one.</summary>
    public static InterfaceSystem? Find(Scene scene)
    {
        var behaviours = scene.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is InterfaceSystem system && system.Object.IsAlive)
            {
                return system;
            }
        }

        return null;
    }

    public void Layout(int screenWidth, int screenHeight)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].Layout(screenWidth, screenHeight);
        }
    }

    /// <summary>The topmost shown widget that stops the pointer at a position in pixels, as of the last layout.</summary>
    public Widget? HitTest(Vector2 pixels)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.Visible)
            {
                continue;
            }

            var point = canvas.PixelsToUnits(pixels);
            var widgets = canvas.Widgets;
            for (var i = widgets.Count - 1; i >= 0; i--)
            {
                var widget = widgets[i];
                if (widget.BlocksPointer && widget.Object.IsAlive && widget.HitTest(point))
                {
                    return widget;
                }
            }
        }

        return null;
    }

    /// <summary>Gives a text field the keyboard, or takes it away with null.</summary>
    public void Focus(TextField? field)
    {
        if (field == Focused)
        {
            return;
        }

        if (Focused is not null)
        {
            Focused.Focused = false;
            Focused.ScrollX = 0f;
            keys.Release();
        }

        Focused = field;
        if (field is not null)
        {
            field.Focused = true;
        }
    }

    public override void Update()
    {
        var input = Input;
        Layout(input.ScreenWidth, input.ScreenHeight);
        if (Focused is not null && !IsShown(Focused))
        {
            Focus(null);
        }

        if (input.PointerCaptured)
        {
            SetHovered(null);
            ReleasePressed();
        }
        else
        {
            RoutePointer(input);
        }

        if (Focused is not null)
        {
            Focus(keys.Route(Focused, input, Clock.RealFrameTime, nextField));
        }

        if (Focused is not null)
        {
            KeepCaretInView(Focused);
        }
    }

    internal void Add(Canvas canvas) => canvases.Add(canvas);

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    private static bool IsShown(Widget widget) => widget.Object.IsAlive && widget.Visible;

    private void RoutePointer(InputState input)
    {
        var hit = HitTest(input.MousePosition);
        SetHovered(hit is Button or TextField ? hit : null);

        if (input.IsButtonPressed(MouseButton.Left))
        {
            ReleasePressed();
            var bar = ScrollBarUnder(hit, input.MousePosition);
            if (bar is not null)
            {
                hit = bar;
            }

            switch (hit)
            {
                case ScrollList list:
                    Pressed = list;
                    barGrab = list.GrabOffset(list.Canvas!.PixelsToUnits(input.MousePosition).Y);
                    Focus(null);
                    break;
                case Button button when button.Interactable:
                    Pressed = button;
                    button.Pressed = true;
                    Focus(null);
                    break;
                case TextField field:
                    Pressed = field;
                    Focus(field);
                    PlaceCaret(field, input.MousePosition);
                    break;
                case Slider slider:
                    Pressed = slider;
                    slider.Dragging = true;
                    Focus(null);
                    break;
                default:
                    Focus(null);
                    break;
            }
        }

        // A held slider or scroll bar follows the pointer anywhere, so a drag past its end still reaches the end.
        if (Pressed is Slider held && held.Canvas is { } canvas)
        {
            held.SetFromPoint(canvas.PixelsToUnits(input.MousePosition).X);
        }
        else if (Pressed is ScrollList dragged && dragged.Canvas is { } listCanvas)
        {
            dragged.DragThumb(listCanvas.PixelsToUnits(input.MousePosition).Y, barGrab);
        }

        if (input.IsButtonReleased(MouseButton.Left) && Pressed is not null)
        {
            var pressed = Pressed;
            ReleasePressed();
            if (pressed == hit && pressed is Button button && IsShown(button))
            {
                button.Click();
                ButtonClicked?.Invoke(button);
            }
        }

        if (input.MouseWheel != 0f && hit is not null)
        {
            ScrollUnder(hit, input.MouseWheel);
        }
    }

    // The shown list whose scroll bar is under the pointer, when the widget hit is that list or one of its rows.
    private static ScrollList? ScrollBarUnder(Widget? hit, Vector2 pixels)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<ScrollList>() is { } list && IsShown(list) && list.Canvas is { } canvas)
            {
                return list.OnScrollBar(canvas.PixelsToUnits(pixels)) ? list : null;
            }
        }

        return null;
    }

    private static void ScrollUnder(Widget hit, float wheel)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<ScrollList>() is { } list && IsShown(list))
            {
                list.ScrollBy(wheel);
                return;
            }
        }
    }

    /// <summary>The next shown text field after this one in drawing order, wrapping round.</summary>
    private TextField NextField(TextField current)
    {
        TextField? first = null;
        var passed = false;
        for (var c = 0; c < canvases.Count; c++)
        {
            var widgets = canvases[c].Widgets;
            for (var i = 0; i < widgets.Count; i++)
            {
                if (widgets[i] is not TextField field || !IsShown(field))
                {
                    continue;
                }

                if (passed)
                {
                    return field;
                }

                first ??= field;
                passed = field == current;
            }
        }

        return first ?? current;
    }

    private static void PlaceCaret(TextField field, Vector2 pixels)
    {
        var canvas = field.Canvas!;
        var x = canvas.PixelsToUnits(pixels).X - field.TextRect.X + field.ScrollX;
        field.CaretIndex = field.CaretIndexAt(x, canvas.UnitMeasurer, field.FontSize);
    }

    private static void KeepCaretInView(TextField field)
    {
        var canvas = field.Canvas;
        if (canvas is null)
        {
            return;
        }

        var text = field.Text.AsSpan();
        var width = field.TextRect.Width;
        var caretX = canvas.MeasureText(text[..field.CaretIndex], field.FontSize);
        var total = canvas.MeasureText(text, field.FontSize);
        var scroll = field.ScrollX;
        if (caretX - scroll > width)
        {
            scroll = caretX - width;
        }

        if (caretX < scroll)
        {
            scroll = caretX;
        }

        field.ScrollX = Math.Clamp(scroll, 0f, MathF.Max(0f, total - width));
    }

    private void SetHovered(Widget? widget)
    {
        if (widget == Hovered)
        {
            return;
        }

        SetHover(Hovered, false);
        Hovered = widget;
        SetHover(widget, true);
    }

    private static void SetHover(Widget? widget, bool hovered)
    {
        switch (widget)
        {
            case Button button:
                button.Hovered = hovered;
                break;
            case TextField field:
                field.Hovered = hovered;
                break;
        }
    }

    private void ReleasePressed()
    {
        if (Pressed is Button button)
        {
            button.Pressed = false;
        }

        if (Pressed is Slider slider)
        {
            slider.Dragging = false;
            slider.Release();
        }

        Pressed = null;
    }
}

/*
 * Turns laid-out widgets into raylib calls, in two steps per frame. Prepare hands each canvas this
 * renderer as its text measurer and runs the layout; Draw then walks the visible canvases and
 * sends each widget to the method for its type. DrawCanvas stores the current canvas in a field,
 * and the pixel conversion, text sizes and clipping read their scale and screen height from it, so
 * those helpers are valid only while a canvas is being drawn. The clip fields mirror the scissor
 * state and carry over from widget to widget.
 */
using System.Numerics;
using Cubestead.Engine.Interface;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using RlRectangle = Raylib_cs.Rectangle;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws the interface of a scene over whatever is already on screen: every shown canvas in the
/// order it joined the scene, each widget in layout order (parents first), scrolling lists clipped
/// with the scissor. <see cref="Prepare"/> lays the widgets out before drawing, with this
/// renderer's fonts; <see cref="Draw"/> only reads widget state. Draw inside a frame (between
/// BeginDrawing and EndDrawing), and <see cref="Unload"/> before the window closes.
/// </summary>
public sealed class InterfaceRenderer : ITextMeasurer, IFramePreparer
{
    private const float LineSpacing = 1.2f;
    private const float CaretBlinkSeconds = 0.5f;

    private readonly FontLibrary fonts;
    private readonly AtlasTextures atlases = new();
    private Scene? scene;
    private InterfaceSystem? system;
    /// <summary>
    /// Null until DrawCanvas first sets it; ToPixels and a clipping SetClip must not run before
    /// that.
    /// </summary>
    private Canvas canvas = null!;
    private bool clipOn;
    private Rect clip;
    private TextField? blinkField;
    private string? blinkText;
    private int blinkCaret;
    private double blinkStart;
    /// <summary>
    /// Filled as labels are drawn and emptied whenever FindSystem looks the system up again, so
    /// labels of an earlier scene are not held here.
    /// </summary>
    private readonly Dictionary<Label, FittedText> fitted = [];

    /// <param name="fontPath">A TrueType file; by default one is looked for among the usual system folders.</param>
    public InterfaceRenderer(string? fontPath = null) => fonts = new FontLibrary(fontPath);

    /// <summary>The TrueType font in use, or null when the built-in font stands in.</summary>
    public string? FontPath => fonts.FontPath;

    /// <summary>Width of one line of text in pixels at a font size in pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size) => fonts.Measure(text, size);

    /// <summary>Lays the interface out again: behaviours after the interface's own step may have shown, hidden or moved widgets.</summary>
    public void Prepare(Scene scene, int screenWidth, int screenHeight)
    {
        var interfaceSystem = FindSystem(scene);
        if (interfaceSystem is null)
        {
            return;
        }

        // Must come before the layout: it drops font sizes that lack newly requested characters,
        // so measuring and drawing both use the rebuilt fonts.
        fonts.BeginFrame();
        var canvases = interfaceSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].TextMeasurer = this;
        }

        interfaceSystem.Layout(screenWidth, screenHeight);
    }

    public void Draw(Scene scene)
    {
        var interfaceSystem = FindSystem(scene);
        if (interfaceSystem is null)
        {
            return;
        }

        var canvases = interfaceSystem.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].Visible)
            {
                DrawCanvas(canvases[i]);
            }
        }

        // Turns off a scissor left by the last clipped widget, which would otherwise cut whatever
        // is drawn next. With clipping off no canvas is read, so this works even when none was
        // visible.
        SetClip(false, default);
    }

    public void Unload()
    {
        fonts.Unload();
        atlases.Unload();
    }

    private InterfaceSystem? FindSystem(Scene current)
    {
        // The found system is reused until the scene changes or the system's object dies. A null
        // result is not remembered, so a scene without an interface is searched again on each
        // call.
        if (current != scene || system is null || !system.Object.IsAlive)
        {
            scene = current;
            system = InterfaceSystem.Find(current);
            fitted.Clear();
        }

        return system;
    }

    private void DrawCanvas(Canvas target)
    {
        canvas = target;
        var widgets = target.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            // A clipped widget wholly outside its clip area would leave no pixels, so long lists
            // cost only their visible rows.
            if (!widget.Object.IsAlive || (widget.IsClipped && !widget.ScreenRect.Overlaps(widget.ClipRect)))
            {
                continue;
            }

            SetClip(widget.IsClipped, widget.ClipRect);
            // A widget of a type not named here draws nothing, so a new kind of widget needs its
            // own case.
            switch (widget)
            {
                case Panel panel:
                    Fill(panel.ScreenRect, panel.Color, panel.CornerRadius);
                    break;
                case Button button:
                    Fill(button.ScreenRect, button.CurrentColor, button.CornerRadius);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
                case TextField field:
                    DrawField(field);
                    break;
                case ScrollList list:
                    DrawList(list);
                    break;
                case AtlasImage image:
                    DrawImage(image);
                    break;
                case CubeIcon icon:
                    DrawIcon(icon);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
            }
        }
    }

    private void DrawLabel(Label label)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        var size = label.FontSize * canvas.Scale;
        var box = ToPixels(label.ScreenRect);
        var lines = FittedLines(label, box.Width, size);
        var lineHeight = size * LineSpacing;
        // The last line adds only its own size, not the gap below it. Three lines at size 20 take
        // 20 + 2 * 24 = 68 pixels, so centring them in a box 100 high leaves 16 above.
        var blockHeight = size + (lines.Count - 1) * lineHeight;
        var y = label.VerticalAlignment switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2f,
        };

        foreach (var line in lines)
        {
            var width = fonts.Measure(line, size);
            var x = label.Alignment switch
            {
                TextAlign.Center => box.X + (box.Width - width) / 2f,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X,
            };
            if (label.Shadow is { } shadow)
            {
                // The shadow grows with the text, 2 pixels at size 28, and stays at least 1 so
                // that it shows at small sizes. It is drawn first so the letters cover it.
                var offset = MathF.Max(1f, MathF.Round(size / 14f));
                fonts.Draw(line, new Vector2(x + offset, y + offset), size, ToRaylib(shadow));
            }

            fonts.Draw(line, new Vector2(x, y), size, ToRaylib(label.Color));
            y += lineHeight;
        }
    }

    // Fitting measures every word, so a label's lines are kept until its text or size changes.
    private List<string> FittedLines(Label label, float width, float size)
    {
        // Text is compared by reference, which is quick on each frame; an equal text in a new
        // string merely costs one more fit.
        if (fitted.TryGetValue(label, out var kept) && ReferenceEquals(kept.Text, label.Text) && kept.Width == width && kept.Size == size && kept.Overflow == label.Overflow)
        {
            return kept.Lines;
        }

        var lines = TextFit.Lines(label.Text, width, fonts, size, label.Overflow);
        fitted[label] = new FittedText(label.Text, width, size, label.Overflow, lines);
        return lines;
    }

    private void DrawField(TextField field)
    {
        var rect = field.ScreenRect;
        Fill(rect, field.Color, 4f);
        var border = field.Focused ? field.FocusColor : field.BorderColor;
        RL.DrawRectangleLinesEx(ToPixels(rect), MathF.Max(1f, (field.Focused ? 2f : 1f) * canvas.Scale), ToRaylib(border));

        var outer = (clipOn, clip);
        var inner = field.TextRect;
        // The caret may stand just past the last glyph: leave it a pixel or two.
        var textClip = new Rect(inner.X - 2f, inner.Y, inner.Width + 4f, inner.Height);
        // SetClip replaces the current area rather than nesting in it, so a field inside a clipped
        // list must intersect the two areas itself or its text would spill out of the list.
        SetClip(true, field.IsClipped ? field.ClipRect.Intersect(textClip) : textClip);

        var size = field.FontSize * canvas.Scale;
        var box = ToPixels(inner);
        var top = box.Y + (box.Height - size) / 2f;
        // ScrollX is in interface units, so it is scaled before it shifts the text left. The
        // selection and the caret start from the same edge and so scroll with the text.
        var left = box.X - field.ScrollX * canvas.Scale;
        if (field.Focused && field.HasSelection)
        {
            // Both ends are measured from the start of the text, as drawing advances. A selection
            // of 3 from index 2 spans from the width of 2 characters to the width of 5. It is
            // drawn before the text so the letters stay on top.
            var from = fonts.Measure(field.Text.AsSpan(0, field.SelectionStart), size);
            var to = fonts.Measure(field.Text.AsSpan(0, field.SelectionStart + field.SelectionLength), size);
            RL.DrawRectangleRec(new RlRectangle(left + from, top, to - from, size), ToRaylib(field.FocusColor with { A = 110 }));
        }

        if (field.Text.Length > 0)
        {
            fonts.Draw(field.Text, new Vector2(left, top), size, ToRaylib(field.TextColor));
        }
        else if (field.Placeholder.Length > 0)
        {
            fonts.Draw(field.Placeholder, new Vector2(box.X, top), size, ToRaylib(field.PlaceholderColor));
        }

        if (field.Focused && CaretShown(field))
        {
            var x = MathF.Round(left + fonts.Measure(field.Text.AsSpan(0, field.CaretIndex), size));
            var width = MathF.Max(1f, MathF.Round(2f * canvas.Scale));
            RL.DrawRectangleRec(new RlRectangle(x, top, width, size), ToRaylib(field.CaretColor));
        }

        // Puts back the clip the field was entered with, so the narrower text area does not
        // outlast this method.
        SetClip(outer.clipOn, outer.clip);
    }

    private void DrawList(ScrollList list)
    {
        if (list.Color.A > 0)
        {
            Fill(list.ScreenRect, list.Color, 0f);
        }

        if (list.ShowsScrollBar)
        {
            // A radius of half the bar's width gives the thumb fully rounded ends.
            Fill(list.ScrollBarThumb, list.ScrollBarColor, list.ScrollBarWidth / 2f);
        }
    }

    private void DrawSlider(Slider slider)
    {
        var rect = slider.ScreenRect;
        var track = new Rect(rect.X, rect.Y + (rect.Height / 2f) - 4f, rect.Width, 8f);
        Fill(track, slider.TrackColor, 4f);
        Fill(new Rect(track.X, track.Y, track.Width * slider.Fraction, track.Height), slider.FillColor, 4f);
        var knob = MathF.Min(rect.Height, 22f);
        // Centres the knob on the end of the filled part: on a track 200 wide at fraction 0.25, a
        // knob of 22 starts at 39 and its middle is at 50. At fractions 0 and 1 half the knob
        // hangs over the track's end.
        var x = rect.X + (rect.Width * slider.Fraction) - (knob / 2f);
        Fill(new Rect(x, rect.Y + ((rect.Height - knob) / 2f), knob, knob), slider.KnobColor, knob / 2f);
    }

    private void DrawImage(AtlasImage image)
    {
        // The unsigned cast turns a negative tile into a huge number, so one comparison rejects
        // tiles below zero and past the end.
        if (image.Atlas is not { } atlas || (uint)image.Tile >= (uint)atlas.TileCount || image.ScreenRect.IsEmpty)
        {
            return;
        }

        var texture = atlases.For(atlas);
        var size = CubeAtlas.TileSize;
        // Tiles are numbered row by row: with 16 columns, tile 18 is in column 2 of row 1.
        var source = new RlRectangle(image.Tile % atlas.Columns * size, image.Tile / atlas.Columns * size, size, size);
        RL.DrawTexturePro(texture, source, ToPixels(image.ScreenRect), Vector2.Zero, 0f, ToRaylib(image.Tint));
    }

    private void DrawIcon(CubeIcon icon)
    {
        if (icon.Atlas is not { } atlas || !icon.Draws || icon.ScreenRect.IsEmpty)
        {
            return;
        }

        CubeIconPainter.Draw(atlases.For(atlas), atlas, icon, ToPixels(icon.ScreenRect), RlColor.White);
    }

    /// <summary>Restarts the blink on every edit or caret move, so the caret shows while typing.</summary>
    private bool CaretShown(TextField field)
    {
        var now = RL.GetTime();
        // One field's state is enough, since switching to another field counts as a change and
        // restarts the blink.
        if (field != blinkField || field.CaretIndex != blinkCaret || !ReferenceEquals(field.Text, blinkText))
        {
            blinkField = field;
            blinkText = field.Text;
            blinkCaret = field.CaretIndex;
            blinkStart = now;
        }

        // Shown for the first half of each one-second cycle: visible at 0.3 seconds, hidden at
        // 0.7, visible again at 1.2.
        return (now - blinkStart) % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
    }

    private void Fill(Rect rect, Color color, float cornerRadius)
    {
        if (color.A == 0 || rect.IsEmpty)
        {
            return;
        }

        var pixels = ToPixels(rect);
        if (cornerRadius <= 0f)
        {
            RL.DrawRectangleRec(pixels, ToRaylib(color));
            return;
        }

        // Raylib wants the radius as a share of half the shorter side: radius 4 on a side of 40
        // gives 0.2, and on a side of 8 gives 1, the limit. The ratio is the same in units and
        // pixels, so no scaling is needed.
        var roundness = MathF.Min(1f, 2f * cornerRadius / MathF.Min(rect.Width, rect.Height));
        RL.DrawRectangleRounded(pixels, roundness, 12, ToRaylib(color));
    }

    private void SetClip(bool clipped, Rect area)
    {
        // The area matters only while clipping is on. Neighbouring widgets with the same clip skip
        // the change, and with it a flush of raylib's batch.
        if (clipped == clipOn && (!clipped || area == clip))
        {
            return;
        }

        if (clipOn)
        {
            // Raylib draws its pending batch before switching the scissor off, so shapes already
            // queued still get the old clip.
            RL.EndScissorMode();
        }

        clipOn = clipped;
        clip = area;
        if (clipped)
        {
            var pixels = ToPixels(area);
            // Edges round outward so that partly covered pixels are kept: from 10.4 with a width
            // of 20.3, the scissor runs from 10 to 31.
            var x = (int)MathF.Floor(pixels.X);
            var y = (int)MathF.Floor(pixels.Y);
            var height = (int)MathF.Ceiling(pixels.Y + pixels.Height) - y;

            // Counted from the bottom of the area drawn into: raylib's own scissor counts from the height it asked for.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            // The scissor wants its lower edge counted upward: on a screen 720 high, an area from
            // 100 to 150 pixels down starts at 570.
            Rlgl.Scissor(x, canvas.ScreenHeight - (y + height), (int)MathF.Ceiling(pixels.X + pixels.Width) - x, height);
        }
    }

    /// <summary>The one place where interface units with y up become raylib pixels with y down.</summary>
    private RlRectangle ToPixels(Rect rect)
    {
        var scale = canvas.Scale;
        // The upper edge becomes the pixel origin: at scale 2 on a screen 720 high, a rectangle
        // with Top 40 and height 30 covers pixels 640 to 700.
        return new RlRectangle(rect.X * scale, canvas.ScreenHeight - rect.Top * scale, rect.Width * scale, rect.Height * scale);
    }

    private static RlColor ToRaylib(Color color) => new(color.R, color.G, color.B, color.A);

    /// <summary>
    /// Holds the inputs of a fit beside its lines; anything else that comes to affect fitting must
    /// be added here and to the check in FittedLines, or old lines would be reused.
    /// </summary>
    private sealed record FittedText(string Text, float Width, float Size, TextOverflow Overflow, List<string> Lines);
}

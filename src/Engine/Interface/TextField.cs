using System.Globalization;
using System.Text;

namespace Cubestead.Engine.Interface;

/// <summary>
/// A one-line text input. The caret is an index into <see cref="Text"/> that always sits between
/// whole characters as a reader sees them (grapheme clusters), so Backspace never leaves half of
/// a surrogate pair or a base letter without its accent. Typing stops at <see cref="MaxLength"/>
/// UTF-16 units; control characters are dropped.
/// </summary>
public sealed class TextField : Widget
{
    public const int DefaultMaxLength = 64;

    private string text = "";
    private int caret;

    // The other end of the selection, which runs from here to the caret; -1 while nothing is selected.
    private int anchor = -1;

    public TextField() => Size = new(320f, 44f);

    /// <summary>Raised by Enter while the field has focus, with the current text.</summary>
    public event Action<string>? Submitted;

    /// <summary>Raised after every edit that changed the text.</summary>
    public event Action<string>? Changed;

    /// <summary>The text; setting it puts the caret at the end and raises no event.</summary>
    public string Text
    {
        get => text;
        set
        {
            text = value ?? "";
            caret = text.Length;
            anchor = -1;
        }
    }

    public bool HasSelection => anchor >= 0 && anchor != caret;

    /// <summary>Where the selection starts, in UTF-16 units; the caret when nothing is selected.</summary>
    public int SelectionStart => HasSelection ? Math.Min(anchor, caret) : caret;

    public int SelectionLength => HasSelection ? Math.Abs(caret - anchor) : 0;

    /// <summary>Raised when typing stopped at the length limit and letters were left out.</summary>
    public event Action<TextField>? CutAtLimit;

    public string Placeholder { get; set; } = "";

    public int MaxLength { get; set; } = DefaultMaxLength;

    /// <summary>The caret as an index into <see cref="Text"/>, in UTF-16 units.</summary>
    public int CaretIndex
    {
        get => caret;
        set => caret = Deselect(SnapToBoundary(Math.Clamp(value, 0, text.Length)));
    }

    public bool Focused { get; internal set; }

    public bool Hovered { get; internal set; }

    public float FontSize { get; set; } = 24f;

    /// <summary>Space between the border and the text, in interface units.</summary>
    public float Padding { get; set; } = 10f;

    /// <summary>How far the text is shifted left so that the caret stays inside the field.</summary>
    public float ScrollX { get; internal set; }

    public Color Color { get; set; } = new(20, 22, 28, 230);

    public Color TextColor { get; set; } = Color.White;

    public Color PlaceholderColor { get; set; } = new(150, 150, 160);

    public Color BorderColor { get; set; } = new(90, 96, 110);

    public Color FocusColor { get; set; } = new(120, 170, 255);

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>The area the text is drawn in.</summary>
    public Rect TextRect => ScreenRect.Inset(Padding);

    /// <summary>Selects the whole text, with the caret at its end.</summary>
    public void SelectAll()
    {
        caret = text.Length;
        anchor = text.Length == 0 ? -1 : 0;
    }

    /// <summary>Inserts typed characters at the caret, over the selection, as far as the length limit allows.</summary>
    public void Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }

        var removed = RemoveSelection();
        var accepted = new StringBuilder();
        var cut = false;
        foreach (var rune in typed.EnumerateRunes())
        {
            // A lone surrogate arrives as the replacement character: drop it with the controls.
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar)
            {
                continue;
            }

            if (text.Length + accepted.Length + rune.Utf16SequenceLength > MaxLength)
            {
                cut = true;
                break;
            }

            accepted.Append(rune.ToString());
        }

        if (accepted.Length > 0)
        {
            text = text.Insert(caret, accepted.ToString());
            caret += accepted.Length;
        }

        if (accepted.Length > 0 || removed)
        {
            Changed?.Invoke(text);
        }

        if (cut)
        {
            CutAtLimit?.Invoke(this);
        }
    }

    public void Backspace()
    {
        if (RemoveSelection())
        {
            Changed?.Invoke(text);
            return;
        }

        if (caret == 0)
        {
            return;
        }

        var start = PreviousBoundary(caret);
        text = text.Remove(start, caret - start);
        caret = start;
        Changed?.Invoke(text);
    }

    public void Delete()
    {
        if (RemoveSelection())
        {
            Changed?.Invoke(text);
            return;
        }

        if (caret == text.Length)
        {
            return;
        }

        var end = NextBoundary(caret);
        text = text.Remove(caret, end - caret);
        Changed?.Invoke(text);
    }

    // A caret move with a selection drops it, the caret going to the selection's near end.
    public void MoveCaretLeft() => caret = HasSelection ? Deselect(SelectionStart) : PreviousBoundary(caret);

    public void MoveCaretRight() => caret = HasSelection ? Deselect(SelectionStart + SelectionLength) : NextBoundary(caret);

    public void MoveCaretHome() => caret = Deselect(0);

    public void MoveCaretEnd() => caret = Deselect(text.Length);

    public void Submit() => Submitted?.Invoke(text);

    /// <summary>The caret index nearest to a distance from the start of the text, in the measurer's unit.</summary>
    public int CaretIndexAt(float x, ITextMeasurer measurer, float fontSize)
    {
        var best = 0;
        var bestDistance = MathF.Abs(x);
        var index = 0;
        while (index < text.Length)
        {
            index = NextBoundary(index);
            var distance = MathF.Abs(measurer.Measure(text.AsSpan(0, index), fontSize) - x);
            if (distance < bestDistance)
            {
                best = index;
                bestDistance = distance;
            }
        }

        return best;
    }

    private int Deselect(int index)
    {
        anchor = -1;
        return index;
    }

    private bool RemoveSelection()
    {
        if (!HasSelection)
        {
            anchor = -1;
            return false;
        }

        var start = SelectionStart;
        text = text.Remove(start, SelectionLength);
        caret = start;
        anchor = -1;
        return true;
    }

    private int NextBoundary(int index)
    {
        if (index >= text.Length)
        {
            return text.Length;
        }

        return index + StringInfo.GetNextTextElementLength(text.AsSpan(index));
    }

    private int PreviousBoundary(int index)
    {
        var previous = 0;
        var position = 0;
        while (position < index)
        {
            previous = position;
            position = NextBoundary(position);
        }

        return previous;
    }

    private int SnapToBoundary(int index)
    {
        var position = 0;
        while (position < index)
        {
            position = NextBoundary(position);
        }

        return position;
    }
}

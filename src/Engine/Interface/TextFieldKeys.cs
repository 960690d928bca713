namespace Cubestead.Engine.Interface;

/// <summary>
/// Feeds the focused text field from the keyboard: typed text, editing keys (every press counts,
/// and a held one repeats after a delay, as desktop text boxes do), Ctrl+A, Enter, and Tab or
/// Escape, which move the focus. Text typed before a Tab or Enter goes in before that key acts,
/// the rest after it, into whichever field then has the focus.
/// </summary>
public sealed class TextFieldKeys
{
    /// <summary>How long an editing key is held before it starts to repeat, in seconds.</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>Time between repeats of a held editing key, in seconds.</summary>
    public const float RepeatInterval = 1f / 30f;

    private static readonly (Key Key, Action<TextField> Edit)[] Editing =
    [
        (Key.Backspace, f => f.Backspace()),
        (Key.Delete, f => f.Delete()),
        (Key.Left, f => f.MoveCaretLeft()),
        (Key.Right, f => f.MoveCaretRight()),
    ];

    // The editing key held down, as its place in the table.
    private int? held;
    private float heldFor;
    private float nextRepeat;

    /// <summary>Applies one frame's keys; returns the field that has the focus afterwards.</summary>
    public TextField? Route(TextField field, InputState input, float frameTime, Func<TextField, TextField> next)
    {
        var text = input.TypedText;
        var split = input.TypedBeforeKeys < 0 ? text.Length : Math.Min(input.TypedBeforeKeys, text.Length);
        field.Insert(text[..split]);
        foreach (var (key, edit) in Editing)
        {
            for (var n = input.PressCount(key); n > 0; n--)
            {
                edit(field);
            }
        }

        Repeat(field, input, frameTime);
        if (SelectAllPressed(input))
        {
            field.SelectAll();
        }

        if (input.IsKeyPressed(Key.Home))
        {
            field.MoveCaretHome();
        }

        if (input.IsKeyPressed(Key.End))
        {
            field.MoveCaretEnd();
        }

        if (input.IsKeyPressed(Key.Enter))
        {
            field.Submit();
        }

        TextField? focused = field;
        if (input.IsKeyPressed(Key.Escape))
        {
            focused = null;
        }
        else if (input.IsKeyPressed(Key.Tab))
        {
            focused = next(field);
        }

        focused?.Insert(text[split..]);
        return focused;
    }

    /// <summary>Forgets the held key, as when the focus moves.</summary>
    public void Release() => held = null;

    private void Repeat(TextField field, InputState input, float frameTime)
    {
        for (var i = 0; i < Editing.Length; i++)
        {
            if (input.IsKeyPressed(Editing[i].Key))
            {
                held = i;
                heldFor = 0f;
                nextRepeat = RepeatDelay;
            }
        }

        if (held is not { } repeating || !input.IsKeyDown(Editing[repeating].Key))
        {
            held = null;
            return;
        }

        heldFor += frameTime;
        while (heldFor >= nextRepeat)
        {
            Editing[repeating].Edit(field);
            nextRepeat += RepeatInterval;
        }
    }

    // A quick Ctrl+A can be over by the time a frame reads the keys, leaving no Ctrl held: a Ctrl
    // let go in this frame, or pressed before the A in it, counts as held for it.
    private static bool SelectAllPressed(InputState input)
    {
        var control = input.IsControlDown || HeldIntoFrame(input, Key.LeftControl) || HeldIntoFrame(input, Key.RightControl);
        if (control && input.IsKeyPressed(Key.A))
        {
            return true;
        }

        foreach (var key in input.KeyPresses)
        {
            control |= key is Key.LeftControl or Key.RightControl;
            if (key == Key.A && control)
            {
                return true;
            }
        }

        return false;
    }

    // Down at the last frame and let go in this one; a tap inside this frame is not.
    private static bool HeldIntoFrame(InputState input, Key key) => input.IsKeyReleased(key) && !input.IsKeyPressed(key);
}

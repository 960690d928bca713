using System.Numerics;

namespace Cubestead.Engine;

public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Cancelled = 4,
}

/// <summary>One finger in one frame; positions are pixels from the lower left corner.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

public enum MouseButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The keys the game reads.</summary>
public enum Key
{
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    LeftShift,
    RightShift,
    W,
    A,
    S,
    D,
    F11,
    F3,
    F12,
    C,
    LeftControl,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,

    // The rest of a keyboard, for keys a player binds; appended so the values above stay.
    Digit0,
    B,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    F1,
    F2,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    RightControl,
    LeftAlt,
    RightAlt,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Semicolon,
    Apostrophe,
    Comma,
    Period,
    Slash,
    Grave,
    PageUp,
    PageDown,
    Insert,
    CapsLock,
    Keypad0,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad5,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    KeypadDecimal,
    KeypadDivide,
    KeypadMultiply,
    KeypadSubtract,
    KeypadAdd,
    KeypadEnter,
}

/// <summary>
/// Everything a person did in one frame. Presses, releases and touch phases come from
/// comparing two frames, which the input tracker does in one place.
/// </summary>
public sealed class InputState
{
    // Declared before Empty: static initializers run in order.
    private static readonly IReadOnlySet<Key> EmptyKeys = new HashSet<Key>();
    private static readonly IReadOnlySet<MouseButton> EmptyButtons = new HashSet<MouseButton>();

    public static InputState Empty { get; } = new();

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public IReadOnlyList<Touch> Touches { get; init; } = [];

    public IReadOnlySet<Key> KeysDown { get; init; } = EmptyKeys;

    public IReadOnlySet<Key> KeysPressed { get; init; } = EmptyKeys;

    public IReadOnlySet<Key> KeysReleased { get; init; } = EmptyKeys;

    /// <summary>Pointer position in pixels from the lower left corner.</summary>
    public Vector2 MousePosition { get; init; }

    /// <summary>Pointer movement this frame in pixels, x to the right, y up.</summary>
    public Vector2 MouseDelta { get; init; }

    /// <summary>Wheel movement this frame; positive scrolls up.</summary>
    public float MouseWheel { get; init; }

    public IReadOnlySet<MouseButton> ButtonsDown { get; init; } = EmptyButtons;

    public IReadOnlySet<MouseButton> ButtonsPressed { get; init; } = EmptyButtons;

    public IReadOnlySet<MouseButton> ButtonsReleased { get; init; } = EmptyButtons;

    /// <summary>Every key press of this frame in order: a key tapped three times is listed three times.</summary>
    public IReadOnlyList<Key> KeyPresses { get; init; } = [];

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; init; } = "";

    /// <summary>How much of <see cref="TypedText"/> was typed before the frame's first Tab or Enter; -1 when the text came first or no one knows.</summary>
    public int TypedBeforeKeys { get; init; } = -1;

    public bool PointerCaptured { get; init; }

    public bool PointerVisible { get; init; } = true;

    public bool IsKeyDown(Key key) => KeysDown.Contains(key);

    public bool IsKeyPressed(Key key) => KeysPressed.Contains(key);

    public bool IsKeyReleased(Key key) => KeysReleased.Contains(key);

    /// <summary>How many times the key went down this frame; a press without a listing counts once.</summary>
    public int PressCount(Key key)
    {
        var count = 0;
        for (var i = 0; i < KeyPresses.Count; i++)
        {
            if (KeyPresses[i] == key)
            {
                count++;
            }
        }

        return count == 0 && KeysPressed.Contains(key) ? 1 : count;
    }

    public bool IsControlDown => KeysDown.Contains(Key.LeftControl) || KeysDown.Contains(Key.RightControl);

    public bool IsButtonDown(MouseButton button) => ButtonsDown.Contains(button);

    public bool IsButtonPressed(MouseButton button) => ButtonsPressed.Contains(button);

    public bool IsButtonReleased(MouseButton button) => ButtonsReleased.Contains(button);

    public static InputState Idle(int width, int height) => new() { ScreenWidth = width, ScreenHeight = height };

    /// <summary>
    /// This state without its events (presses, releases, typing, wheel, movement): what is held
    /// stays held. A new scene's first frame gets this, so the clicks that queued up while it was
    /// being built, meant for the screen before, do not land on the new screen's buttons.
    /// </summary>
    public InputState WithoutEvents() => Copy(keepEvents: false);

    /// <summary>This state without its mouse button presses and releases; everything else stays.</summary>
    public InputState WithoutClicks() => Copy(keepEvents: true);

    // Held state always stays; the events stay or go together, the button events always go.
    private InputState Copy(bool keepEvents) => new()
    {
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        Touches = Touches,
        KeysDown = KeysDown,
        ButtonsDown = ButtonsDown,
        MousePosition = MousePosition,
        PointerCaptured = PointerCaptured,
        PointerVisible = PointerVisible,
        KeysPressed = keepEvents ? KeysPressed : EmptyKeys,
        KeysReleased = keepEvents ? KeysReleased : EmptyKeys,
        KeyPresses = keepEvents ? KeyPresses : [],
        MouseDelta = keepEvents ? MouseDelta : Vector2.Zero,
        MouseWheel = keepEvents ? MouseWheel : 0f,
        TypedText = keepEvents ? TypedText : "",
        TypedBeforeKeys = keepEvents ? TypedBeforeKeys : -1,
    };
}

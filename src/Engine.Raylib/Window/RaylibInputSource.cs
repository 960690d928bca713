using System.Numerics;
using System.Text;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Reads the window's keyboard, mouse and touch points into one reused <see cref="RawInput"/>,
/// with positions turned to count from the lower left corner.
/// </summary>
public sealed class RaylibInputSource : IInputSource, IDisposable
{
    private static readonly (MouseButton Button, Raylib_cs.MouseButton Raylib)[] Buttons =
    [
        (MouseButton.Left, Raylib_cs.MouseButton.Left),
        (MouseButton.Right, Raylib_cs.MouseButton.Right),
        (MouseButton.Middle, Raylib_cs.MouseButton.Middle),
    ];

    private readonly RawInput raw = new();
    private readonly IPlatform platform;
    private readonly StringBuilder typed = new();

    // What the reads of the window's events between two frames saw; a read forgets the last one's
    // presses, motion and wheel, so they are gathered here until the frame takes them.
    private readonly HashSet<MouseButton> seenDown = [];
    private readonly HashSet<MouseButton> downAtLastFrame = [];
    private readonly List<int> keyCodes = [];

    // Where the typed text stood when the first Tab or Enter arrived, or -1; within one read the text counts as first.
    private int typedBeforeKeys = -1;
    private Vector2 deltaSum;
    private float wheelSum;

    // Where the display offers them, its raw button events, which keep the clicks the window's reads drop.
    private readonly XInputTaps? quick;

    public RaylibInputSource(IPlatform platform, Log? log = null)
    {
        this.platform = platform;
        quick = log is null ? null : XInputTaps.TryOpen(log);
    }

    public void Dispose() => quick?.Dispose();

    /// <summary>Gathers what the last read of the window's events brought; called after each read.</summary>
    public void Sample()
    {
        foreach (var (button, code) in Buttons)
        {
            if (IsMouseButtonDown(code) || IsMouseButtonPressed(code))
            {
                seenDown.Add(button);
            }
        }

        var navigation = false;
        for (var code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            keyCodes.Add(code);
            navigation |= code is (int)Raylib_cs.KeyboardKey.Tab or (int)Raylib_cs.KeyboardKey.Enter;
        }

        for (var code = GetCharPressed(); code > 0; code = GetCharPressed())
        {
            if (code <= 0x10FFFF && (code < 0xD800 || code > 0xDFFF))
            {
                // Letters beyond the basic plane arrive as one code point and leave as a surrogate pair.
                typed.Append(char.ConvertFromUtf32(code));
            }
        }

        if (navigation && typedBeforeKeys < 0)
        {
            typedBeforeKeys = typed.Length;
        }

        quick?.Read(IsWindowFocused() && (platform.PointerCaptured || IsCursorOnScreen()));
        var delta = GetMouseDelta();
        deltaSum += new Vector2(delta.X, -delta.Y);
        wheelSum += GetMouseWheelMove();
    }

    public RawInput Poll()
    {
        raw.Clear();
        Sample();

        var area = WindowArea.Read();
        var (width, height) = (area.Width, area.Height);
        raw.ScreenWidth = width;
        raw.ScreenHeight = height;

        foreach (var (key, code) in RaylibKeys.All)
        {
            if (IsKeyDown(code))
            {
                raw.KeysDown.Add(key);
            }
        }

        // A tap shorter than a frame is over before the poll and leaves no key down; raylib's
        // queue of presses still has it, so it counts as a press and release of this frame.
        foreach (var code in keyCodes)
        {
            foreach (var (key, known) in RaylibKeys.All)
            {
                if ((int)known != code)
                {
                    continue;
                }

                raw.KeyPresses.Add(key);
                if (!raw.KeysDown.Contains(key))
                {
                    raw.KeysTapped.Add(key);
                }
            }
        }

        keyCodes.Clear();
        foreach (var (button, code) in Buttons)
        {
            if (IsMouseButtonDown(code))
            {
                raw.ButtonsDown.Add(button);
            }
            else if (!downAtLastFrame.Contains(button) && (seenDown.Contains(button) || QuickTap(button)))
            {
                // Pressed and let go between two frames: a click all the same.
                raw.ButtonsTapped.Add(button);
            }
        }

        quick?.Clear();
        seenDown.Clear();
        downAtLastFrame.Clear();
        downAtLastFrame.UnionWith(raw.ButtonsDown);

        var mouse = GetMousePosition();
        raw.MousePosition = area.FromWindow(mouse);
        raw.MouseDelta = deltaSum;
        raw.MouseWheel = wheelSum;
        deltaSum = Vector2.Zero;
        wheelSum = 0f;
        raw.TypedText = typed.Length == 0 ? "" : typed.ToString();
        raw.TypedBeforeKeys = typedBeforeKeys;
        typedBeforeKeys = -1;
        typed.Clear();

        var touches = GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var at = GetTouchPosition(i);
            raw.Fingers.Add(new RawTouch(GetTouchPointId(i), new Vector2(at.X, height - at.Y)));
        }

        // The window reports no touch points for a mouse, so the held left button plays finger 0.
        if (platform.MouseAsFinger && raw.ButtonsDown.Contains(MouseButton.Left))
        {
            raw.Fingers.Add(new RawTouch(0, raw.MousePosition));
        }

        raw.PointerCaptured = platform.PointerCaptured;
        raw.PointerVisible = !IsCursorHidden();
        return raw;
    }

    // A press and its release inside one read of the window's events: only the raw events saw it.
    private bool QuickTap(MouseButton button) => quick is not null && quick.Pressed.Contains(button) && quick.Released.Contains(button);
}

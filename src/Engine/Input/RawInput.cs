using System.Numerics;

namespace Cubestead.Engine;

/// <summary>A finger the device reports, with its position in pixels from the lower left.</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);

/// <summary>
/// What a device reports at one moment: what is held down now, and what happened since the
/// last poll. A source may refill the same instance every frame; the tracker copies what it
/// keeps. Positions are pixels from the lower left corner (a window that counts from the top
/// flips y).
/// </summary>
public sealed class RawInput
{
    public List<RawTouch> Fingers { get; } = [];

    /// <summary>Fingers the device gave up on since the last poll (a call, a palm), with their last position.</summary>
    public List<RawTouch> CancelledFingers { get; } = [];

    public HashSet<Key> KeysDown { get; } = [];

    public HashSet<MouseButton> ButtonsDown { get; } = [];

    /// <summary>Keys that went down and up again since the last poll: a tap shorter than a frame.</summary>
    public HashSet<Key> KeysTapped { get; } = [];

    /// <summary>Buttons that went down and up again since the last poll, as a touchpad tap does.</summary>
    public HashSet<MouseButton> ButtonsTapped { get; } = [];

    public Vector2 MousePosition { get; set; }

    /// <summary>Pointer movement since the last poll, x to the right, y up.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel movement since the last poll; positive scrolls up.</summary>
    public float MouseWheel { get; set; }

    /// <summary>Every key press since the last poll, in order, a key tapped twice listed twice; a source may leave it empty.</summary>
    public List<Key> KeyPresses { get; } = [];

    /// <summary>Characters typed since the last poll, in order.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>
    /// How much of <see cref="TypedText"/> came before the poll's first Tab or Enter press, or -1
    /// when there was none or the source cannot tell (then the text counts as first).
    /// </summary>
    public int TypedBeforeKeys { get; set; } = -1;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public bool PointerCaptured { get; set; }

    public bool PointerVisible { get; set; } = true;

    /// <summary>Forgets everything, for a source that rebuilds the snapshot from scratch each poll.</summary>
    public void Clear()
    {
        ClearEvents();
        Fingers.Clear();
        KeysDown.Clear();
        ButtonsDown.Clear();
    }

    /// <summary>Forgets what happened since the last poll; what is held stays.</summary>
    public void ClearEvents()
    {
        CancelledFingers.Clear();
        KeysTapped.Clear();
        ButtonsTapped.Clear();
        KeyPresses.Clear();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
        TypedText = "";
        TypedBeforeKeys = -1;
    }
}

/// <summary>A device, window or script that reports raw input once per frame.</summary>
public interface IInputSource
{
    RawInput Poll();
}

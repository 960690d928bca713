using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Turns raw snapshots into each frame's <see cref="InputState"/> by comparing them with the
/// previous one: touch phases, presses and releases are derived here and nowhere else.
/// </summary>
/// <remarks>
/// Touches are listed departures first (Ended in the order the fingers were last listed, then
/// Cancelled), then the fingers down now in the source's order, so a finger lifted and another
/// put down in the same frame read as an end followed by a start.
/// </remarks>
public sealed class InputTracker
{
    private static readonly IReadOnlySet<Key> NoKeys = new HashSet<Key>();
    private static readonly IReadOnlySet<MouseButton> NoButtons = new HashSet<MouseButton>();

    private readonly IInputSource? source;

    // Fingers down after the last update, in the source's order, with their last positions.
    private readonly List<RawTouch> fingers = [];

    // Fingers cancelled by the source that it still lists: they stay gone until lifted.
    private readonly HashSet<int> dropped = [];

    // Reused while deriving a frame's touches, so a frame without fingers makes no garbage.
    private readonly List<Touch> touchScratch = [];
    private readonly List<RawTouch> fingerScratch = [];
    private readonly HashSet<Key> keys = [];
    private readonly HashSet<MouseButton> buttons = [];

    // Frames left whose pointer movement is dropped after the window changed size: a window that
    // re-centres a captured pointer after a resize or a full-screen switch reports the jump as movement.
    private int settling;
    private int lastWidth;
    private int lastHeight;

    public InputTracker(IInputSource? source = null) => this.source = source;

    /// <summary>Frames after a change of the window's size (this one included) whose pointer movement is dropped.</summary>
    public const int ResizeSettleFrames = 2;

    public InputState Current { get; private set; } = InputState.Empty;

    /// <summary>Polls the source and derives this frame's state.</summary>
    public InputState Next() => Update((source ?? throw new InvalidOperationException("this tracker has no source")).Poll());

    public InputState Update(RawInput raw)
    {
        var touches = Touches(raw);
        var keysDown = Copy(raw.KeysDown, NoKeys);
        var buttonsDown = Copy(raw.ButtonsDown, NoButtons);
        var keysPressed = Difference(raw.KeysDown, keys, raw.KeysTapped, NoKeys);
        if (lastWidth != 0 && (raw.ScreenWidth != lastWidth || raw.ScreenHeight != lastHeight))
        {
            settling = ResizeSettleFrames;
        }

        lastWidth = raw.ScreenWidth;
        lastHeight = raw.ScreenHeight;
        var delta = settling > 0 ? Vector2.Zero : raw.MouseDelta;
        settling = Math.Max(0, settling - 1);
        Current = new InputState
        {
            ScreenWidth = raw.ScreenWidth,
            ScreenHeight = raw.ScreenHeight,
            Touches = touches,
            KeysDown = keysDown,
            KeysPressed = keysPressed,
            KeyPresses = Presses(raw.KeyPresses, keysPressed),
            KeysReleased = Difference(keys, raw.KeysDown, raw.KeysTapped, NoKeys),
            ButtonsDown = buttonsDown,
            ButtonsPressed = Difference(raw.ButtonsDown, buttons, raw.ButtonsTapped, NoButtons),
            ButtonsReleased = Difference(buttons, raw.ButtonsDown, raw.ButtonsTapped, NoButtons),
            MousePosition = raw.MousePosition,
            MouseDelta = delta,
            MouseWheel = raw.MouseWheel,
            TypedText = raw.TypedText,
            TypedBeforeKeys = raw.TypedBeforeKeys < 0 ? -1 : Math.Min(raw.TypedBeforeKeys, raw.TypedText.Length),
            PointerCaptured = raw.PointerCaptured,
            PointerVisible = raw.PointerVisible,
        };

        keys.Clear();
        keys.UnionWith(raw.KeysDown);
        buttons.Clear();
        buttons.UnionWith(raw.ButtonsDown);
        return Current;
    }

    // A state keeps its own copy of the touches; with no finger down it needs none.
    private IReadOnlyList<Touch> Touches(RawInput raw)
    {
        var touches = touchScratch;
        touches.Clear();
        foreach (var previous in fingers)
        {
            if (!Listed(raw.Fingers, previous.FingerId) && !Listed(raw.CancelledFingers, previous.FingerId))
            {
                touches.Add(new Touch(previous.FingerId, TouchPhase.Ended, previous.Position));
            }
        }

        // A cancel is reported only for a finger that was seen down, so each Began has one ending.
        foreach (var cancelled in raw.CancelledFingers)
        {
            if (Known(cancelled.FingerId, out _) && !touches.Exists(t => t.FingerId == cancelled.FingerId))
            {
                touches.Add(new Touch(cancelled.FingerId, TouchPhase.Cancelled, cancelled.Position));
            }

            dropped.Add(cancelled.FingerId);
        }

        if (dropped.Count > 0)
        {
            dropped.RemoveWhere(id => !Listed(raw.Fingers, id));
        }

        var now = fingerScratch;
        now.Clear();
        foreach (var finger in raw.Fingers)
        {
            if (dropped.Contains(finger.FingerId) || Listed(now, finger.FingerId) || Listed(raw.CancelledFingers, finger.FingerId))
            {
                continue;
            }

            var phase = !Known(finger.FingerId, out var last) ? TouchPhase.Began
                : last != finger.Position ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(finger.FingerId, phase, finger.Position));
            now.Add(finger);
        }

        fingers.Clear();
        fingers.AddRange(now);
        return touches.Count == 0 ? [] : touches.ToArray();
    }

    private bool Known(int fingerId, out Vector2 position)
    {
        foreach (var finger in fingers)
        {
            if (finger.FingerId == fingerId)
            {
                position = finger.Position;
                return true;
            }
        }

        position = default;
        return false;
    }

    private static bool Listed(List<RawTouch> touches, int fingerId)
    {
        foreach (var touch in touches)
        {
            if (touch.FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    // The source's own list of presses where it keeps one, completed by the presses seen from held keys.
    private static IReadOnlyList<Key> Presses(List<Key> listed, IReadOnlySet<Key> pressed)
    {
        if (pressed.Count == 0 && listed.Count == 0)
        {
            return [];
        }

        var presses = new List<Key>(listed);
        foreach (var key in pressed)
        {
            if (!listed.Contains(key))
            {
                presses.Add(key);
            }
        }

        return presses;
    }

    // Fresh sets each frame: a state kept by a caller must not change under it.
    private static IReadOnlySet<T> Copy<T>(HashSet<T> set, IReadOnlySet<T> empty) => set.Count == 0 ? empty : new HashSet<T>(set);

    // What is in a and not in b, plus the taps: a press and release inside one frame is both a
    // press and a release of that frame, so a click or key tap shorter than a frame still counts.
    private static IReadOnlySet<T> Difference<T>(HashSet<T> a, HashSet<T> b, HashSet<T> tapped, IReadOnlySet<T> empty)
    {
        HashSet<T>? result = null;
        foreach (var item in a)
        {
            if (!b.Contains(item))
            {
                (result ??= []).Add(item);
            }
        }

        foreach (var item in tapped)
        {
            (result ??= []).Add(item);
        }

        return result ?? empty;
    }
}

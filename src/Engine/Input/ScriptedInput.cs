using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// A scripted person, for tests: frame by frame, what they do. Calls add to the frame being
/// written; <see cref="NextFrame"/> moves on. What is held (fingers, keys, buttons) stays held
/// until released; movement, wheel, text and cancellations last one frame. Once the script
/// is played out, every poll is an idle frame with the last held state.
/// </summary>
/// <example>
/// new ScriptedInput(1920, 1080).FingerDown(0, new(100, 100)).NextFrame().DragTo(0, new(130, 100)).NextFrame().Lift(0)
/// </example>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<List<Action<RawInput>>> frames = [[]];
    private readonly RawInput raw = new();
    private int played;

    public ScriptedInput(int screenWidth = 1280, int screenHeight = 720)
    {
        raw.ScreenWidth = screenWidth;
        raw.ScreenHeight = screenHeight;
    }

    /// <summary>Frames written so far, counting the one being written.</summary>
    public int FrameCount => frames.Count;

    public bool Finished => played >= frames.Count;

    public ScriptedInput NextFrame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            frames.Add([]);
        }

        return this;
    }

    public ScriptedInput FingerDown(int fingerId, Vector2 at) => Do(r =>
    {
        var index = r.Fingers.FindIndex(f => f.FingerId == fingerId);
        if (index >= 0)
        {
            throw new InvalidOperationException("finger " + fingerId + " is already down");
        }

        r.Fingers.Add(new RawTouch(fingerId, at));
    });

    public ScriptedInput DragTo(int fingerId, Vector2 to) => Do(r => r.Fingers[IndexOf(r, fingerId)] = new RawTouch(fingerId, to));

    public ScriptedInput Lift(int fingerId) => Do(r => r.Fingers.RemoveAt(IndexOf(r, fingerId)));

    /// <summary>The device gives up on the finger: it is gone, reported as cancelled rather than lifted.</summary>
    public ScriptedInput CancelFinger(int fingerId) => Do(r =>
    {
        var index = IndexOf(r, fingerId);
        r.CancelledFingers.Add(r.Fingers[index]);
        r.Fingers.RemoveAt(index);
    });

    public ScriptedInput KeyDown(Key key) => Do(r =>
    {
        if (r.KeysDown.Add(key))
        {
            Pressed(r, key);
        }
    });

    public ScriptedInput KeyUp(Key key) => Do(r => r.KeysDown.Remove(key));

    public ScriptedInput ButtonDown(MouseButton button) => Do(r => r.ButtonsDown.Add(button));

    public ScriptedInput ButtonUp(MouseButton button) => Do(r => r.ButtonsDown.Remove(button));

    /// <summary>A press and release inside this one frame, as a touchpad tap sends them.</summary>
    public ScriptedInput ButtonTap(MouseButton button) => Do(r => r.ButtonsTapped.Add(button));

    /// <summary>A key pressed and released inside this one frame; taps of one key in one frame each count.</summary>
    public ScriptedInput KeyTap(Key key) => Do(r =>
    {
        r.KeysTapped.Add(key);
        Pressed(r, key);
    });

    /// <summary>Moves the pointer by a step in pixels (y up); several moves in one frame add up.</summary>
    public ScriptedInput MouseMoveBy(Vector2 delta) => Do(r =>
    {
        r.MousePosition += delta;
        r.MouseDelta += delta;
    });

    /// <summary>Puts the pointer at a point; the jump counts as this frame's movement.</summary>
    public ScriptedInput MouseMoveTo(Vector2 at) => Do(r =>
    {
        r.MouseDelta += at - r.MousePosition;
        r.MousePosition = at;
    });

    public ScriptedInput Wheel(float amount) => Do(r => r.MouseWheel += amount);

    public ScriptedInput Type(string text) => Do(r => r.TypedText += text);

    public ScriptedInput ScreenSize(int width, int height) => Do(r =>
    {
        r.ScreenWidth = width;
        r.ScreenHeight = height;
    });

    public ScriptedInput CapturePointer(bool captured) => Do(r =>
    {
        r.PointerCaptured = captured;
        r.PointerVisible = !captured;
    });

    /// <summary>Plays the next frame of the script.</summary>
    public RawInput Poll()
    {
        raw.ClearEvents();
        if (played < frames.Count)
        {
            foreach (var action in frames[played])
            {
                action(raw);
            }

            played++;
        }

        return raw;
    }

    // The text typed so far in this frame came before a first Tab or Enter.
    private static void Pressed(RawInput r, Key key)
    {
        r.KeyPresses.Add(key);
        if (key is Key.Tab or Key.Enter && r.TypedBeforeKeys < 0)
        {
            r.TypedBeforeKeys = r.TypedText.Length;
        }
    }

    private static int IndexOf(RawInput r, int fingerId)
    {
        var index = r.Fingers.FindIndex(f => f.FingerId == fingerId);
        return index >= 0 ? index : throw new InvalidOperationException("finger " + fingerId + " is not down");
    }

    private ScriptedInput Do(Action<RawInput> action)
    {
        frames[^1].Add(action);
        return this;
    }
}

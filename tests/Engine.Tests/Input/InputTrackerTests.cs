/*
 * Checks how InputTracker turns the raw state of each frame into touch phases, key and button
 * changes, and movement. Most tests write a ScriptedInput, where NextFrame ends one frame and
 * begins the next, and then call Next once for each frame. One test fills a RawInput by hand and
 * passes it to Update, to show a device state in which a finger is cancelled and still listed. The
 * tracker remembers the frame before, so the order and the number of calls matter.
 */
using System.Numerics;

namespace Cubestead.Engine.Tests.Input;

public sealed class InputTrackerTests
{
    [Fact]
    public void AScriptedTouchBeginsMovesRestsAndEndsAtItsLastPosition()
    {
        // The third frame has no step of its own, so the finger rests, and the fifth comes after
        // the lift, so it has no touches.
        var script = new ScriptedInput(1920, 1080)
            .FingerDown(3, new(100f, 200f))
            .NextFrame().DragTo(3, new(130f, 190f))
            .NextFrame()
            .NextFrame().Lift(3)
            .NextFrame();
        var tracker = new InputTracker(script);

        // ToList runs the five calls now and in order. The frames are compared only after the last
        // call, so each must keep its own touches.
        var frames = Enumerable.Range(0, 5).Select(_ => tracker.Next()).ToList();

        // Lift takes no position, so the ended touch reports (130, 190), where the finger last
        // was.
        Assert.Equal(
            [
                [new Touch(3, TouchPhase.Began, new(100f, 200f))],
                [new Touch(3, TouchPhase.Moved, new(130f, 190f))],
                [new Touch(3, TouchPhase.Stationary, new(130f, 190f))],
                [new Touch(3, TouchPhase.Ended, new(130f, 190f))],
                Array.Empty<Touch>(),
            ],
            frames.Select(f => f.Touches.ToArray()));
        Assert.All(frames, f => Assert.Equal((1920, 1080), (f.ScreenWidth, f.ScreenHeight)));
    }

    [Fact]
    public void ACancelledFingerEndsOnceAndStaysGoneWhileTheDeviceStillListsIt()
    {
        var raw = new RawInput { ScreenWidth = 800, ScreenHeight = 600 };
        var tracker = new InputTracker();
        raw.Fingers.Add(new RawTouch(0, new(10f, 10f)));
        tracker.Update(raw);

        // The finger is now in both lists. The cancel wins, and its own position (12, 10) is the
        // one reported.
        raw.CancelledFingers.Add(new RawTouch(0, new(12f, 10f)));
        var cancelled = tracker.Update(raw);
        // Drops the cancel but leaves the finger listed, so the next update must not take it for a
        // new touch.
        raw.ClearEvents();
        var after = tracker.Update(raw);
        // The finger leaves the list at last. It has already ended as cancelled, so no second end
        // is reported.
        raw.Fingers.Clear();
        var lifted = tracker.Update(raw);

        Assert.Equal([new Touch(0, TouchPhase.Cancelled, new(12f, 10f))], cancelled.Touches);
        Assert.Empty(after.Touches);
        Assert.Empty(lifted.Touches);
    }

    [Fact]
    public void ACancelOfAFingerNeverSeenDownIsNotReported()
    {
        // The finger comes down and is cancelled within one frame, so the tracker reports neither
        // a beginning nor a cancel.
        var tracker = new InputTracker(new ScriptedInput().FingerDown(1, new(5f, 5f)).CancelFinger(1).NextFrame());

        Assert.Empty(tracker.Next().Touches);
        Assert.Empty(tracker.Next().Touches);
    }

    [Fact]
    public void AFingerLiftedAsAnotherComesDownEndsFirst()
    {
        var tracker = new InputTracker(new ScriptedInput()
            .FingerDown(0, new(10f, 10f))
            .NextFrame().Lift(0).FingerDown(1, new(700f, 300f)));
        // The first frame only puts finger 0 down, so its result is not needed.
        tracker.Next();

        // The end is listed before the beginning, so code that follows one finger at a time can
        // let go of 0 before it meets 1.
        Assert.Equal(
            [new Touch(0, TouchPhase.Ended, new(10f, 10f)), new Touch(1, TouchPhase.Began, new(700f, 300f))],
            tracker.Next().Touches);
    }

    [Fact]
    public void KeysAndButtonsArePressedAndReleasedOnlyInTheFrameTheyChange()
    {
        var tracker = new InputTracker(new ScriptedInput()
            .KeyDown(Key.Escape).ButtonDown(MouseButton.Right)
            .NextFrame()
            .NextFrame().KeyUp(Key.Escape).ButtonUp(MouseButton.Right)
            .NextFrame());

        var down = tracker.Next();
        var held = tracker.Next();
        var up = tracker.Next();
        var idle = tracker.Next();

        Assert.True(down.IsKeyPressed(Key.Escape) && down.IsKeyDown(Key.Escape) && down.IsButtonPressed(MouseButton.Right));
        // Pressed is true only in the frame of the change, while down stays true until the
        // release.
        Assert.False(held.IsKeyPressed(Key.Escape) || held.IsButtonPressed(MouseButton.Right));
        Assert.True(held.IsKeyDown(Key.Escape) && held.IsButtonDown(MouseButton.Right));
        // In the frame of the release the key already counts as up.
        Assert.True(up.IsKeyReleased(Key.Escape) && up.IsButtonReleased(MouseButton.Right) && !up.IsKeyDown(Key.Escape));
        Assert.False(idle.IsKeyReleased(Key.Escape) || idle.IsButtonReleased(MouseButton.Right));
        // A state kept from an earlier frame does not change as the device's state does.
        Assert.True(held.IsKeyDown(Key.Escape));
    }

    [Fact]
    public void MovementWheelAndTextLastOneFrame()
    {
        // Steps within one frame add up: (3, -2) and (1, 0) make (4, -2), and the two texts join
        // to "äb".
        var tracker = new InputTracker(new ScriptedInput()
            .MouseMoveBy(new(3f, -2f)).MouseMoveBy(new(1f, 0f)).Wheel(1f).Type("ä").Type("b").CapturePointer(true)
            .NextFrame());

        var moved = tracker.Next();
        var still = tracker.Next();

        Assert.Equal((new Vector2(4f, -2f), new Vector2(4f, -2f), 1f, "äb"), (moved.MouseDelta, moved.MousePosition, moved.MouseWheel, moved.TypedText));
        // Movement, wheel and text start again from nothing, while the pointer's position carries
        // over.
        Assert.Equal((Vector2.Zero, new Vector2(4f, -2f), 0f, ""), (still.MouseDelta, still.MousePosition, still.MouseWheel, still.TypedText));
        // Capture was set in the first frame only and still holds in the second. A captured
        // pointer is also hidden.
        Assert.True(still.PointerCaptured && !still.PointerVisible);
    }

    [Fact]
    public void TheScriptRefusesFingersThatAreNotThere()
    {
        var tracker = new InputTracker(new ScriptedInput().DragTo(4, new(1f, 1f)));

        // The script's steps run when their frame is taken, so the error comes from Next and not
        // from DragTo above.
        Assert.Throws<InvalidOperationException>(() => tracker.Next());
    }

    // A pointer re-centred after a resize must not turn the view: the frame of the change and the
    // next carry no movement; the first frame and steady sizes keep theirs.
    [Fact]
    public void Pointer_movement_is_dropped_while_a_new_window_size_settles()
    {
        var step = new Vector2(5f, 0f);
        // The third frame changes the size and jumps by -1200, and the fourth still carries 300
        // from settling; both are dropped. The last frame sets 900 by 600 again, which is no
        // change, so its movement counts.
        var script = new ScriptedInput(1280, 720).MouseMoveBy(step)
            .NextFrame().MouseMoveBy(step)
            .NextFrame().ScreenSize(900, 600).MouseMoveBy(new Vector2(-1200f, 40f))
            .NextFrame().MouseMoveBy(new Vector2(300f, 0f))
            .NextFrame().MouseMoveBy(step)
            .NextFrame().MouseMoveBy(step).ScreenSize(900, 600);
        var tracker = new InputTracker(script);

        // The tracker compares each frame's size with the one before, so all six frames must be
        // taken in order.
        var deltas = Enumerable.Range(0, 6).Select(_ => tracker.Next().MouseDelta).ToList();

        Assert.Equal([step, step, Vector2.Zero, Vector2.Zero, step, step], deltas);
    }
}

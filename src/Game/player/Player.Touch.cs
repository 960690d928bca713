using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.Players;

/// <summary>
/// The touch controls: a floating joystick on the left half, a jump button in the lower right
/// corner, and look, tap-to-place and hold-to-destroy everywhere else on the right.
/// </summary>
public sealed partial class Player
{
    // The jump finger and the up key share tryUp; each clears only its own hold.
    private bool jumpFingerHeld;

    // Fingers whose start this player saw. One that came down while the game was paused has
    // no role yet; acting on its end would leave the finger counts off for good.
    private readonly bool[] fingerDown = new bool[FINGER_SLOTS];

    /// <summary>The role of a finger that comes down at p on a screen of width by height pixels.</summary>
    public static FingerType ZoneOf(Vector2 p, int width, int height)
    {
        if (p.X < width / 2)
        {
            return FingerType.Left;
        }

        return p.X > 2 * width / 3 && p.Y < height / 3 ? FingerType.Jump : FingerType.Right;
    }

    private void TouchUpdate()
    {
        var input = Input;
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var id = touch.FingerId;

            // Fingers beyond the slots have no role to keep; they are ignored whole.
            if (id < 0 || id >= FINGER_SLOTS || (touch.Phase != TouchPhase.Began && !fingerDown[id]))
            {
                continue;
            }

            var p = touch.Position;
            var evt = touch.Phase switch
            {
                TouchPhase.Began => Began(id, p, input.ScreenWidth, input.ScreenHeight),
                TouchPhase.Moved => Moved(id, p),
                TouchPhase.Ended => Ended(id, p),
                TouchPhase.Cancelled => Cancelled(id, p),
                _ => null,
            };
            if (evt is not null)
            {
                touchEventText?.Text = PlayerText.TouchEvent(evt, p);
            }
        }

        LeftTouchUpdate();
        RightTouchUpdate();
        touchText?.Text = touchLabel.For((leftFingerCount, rightFingerCount, input.ScreenWidth, input.ScreenHeight));
    }

    private string Began(int id, Vector2 p, int width, int height)
    {
        var role = ZoneOf(p, width, height);
        fingers[id] = role;
        fingerDown[id] = true;
        switch (role)
        {
            case FingerType.Left:
                leftFingerCount++;
                LeftTouchStart(p);
                return PlayerText.TOUCH_LEFT_START;
            case FingerType.Jump:
                JumpButtonDown();
                return PlayerText.TOUCH_JUMP_DOWN;
            default:
                if (rightFingerCount == 0)
                {
                    RightTouchStart(p);
                }

                rightFingerCount++;
                return PlayerText.TOUCH_RIGHT_START;
        }
    }

    private string? Moved(int id, Vector2 p)
    {
        switch (fingers[id])
        {
            case FingerType.Left:
                LeftTouchMove(p);
                return PlayerText.TOUCH_LEFT_MOVE;
            case FingerType.Right:
                RightTouchMove(p);
                return PlayerText.TOUCH_RIGHT_MOVE;
            default:
                return null;
        }
    }

    private string Ended(int id, Vector2 p)
    {
        fingerDown[id] = false;
        switch (fingers[id])
        {
            case FingerType.Left:
                leftFingerCount--;
                LeftTouchEnd(p);
                return PlayerText.TOUCH_LEFT_END;
            case FingerType.Right:
                rightFingerCount--;
                if (rightFingerCount == 0)
                {
                    RightTouchEnd(p);
                }

                return PlayerText.TOUCH_RIGHT_END;
            default:
                JumpButtonUp();
                return PlayerText.TOUCH_JUMP_UP;
        }
    }

    private string Cancelled(int id, Vector2 p)
    {
        fingerDown[id] = false;
        switch (fingers[id])
        {
            case FingerType.Left:
                leftFingerCount--;
                LeftTouchCancel(p);
                return PlayerText.TOUCH_LEFT_CANCEL;
            case FingerType.Right:
                rightFingerCount--;
                if (rightFingerCount == 0)
                {
                    RightTouchCancel(p);
                }

                return PlayerText.TOUCH_RIGHT_CANCEL;
            default:
                JumpButtonUp();
                return PlayerText.TOUCH_JUMP_UP;
        }
    }

    private void LeftTouchStart(Vector2 pos)
    {
        leftTouchStartPos = pos;
        leftTouchLastPos = pos;
        joystick?.Object.SetActive(true);
        SetJoystickPos(pos);
        SetStickPos(Vector2.Zero);
    }

    private void LeftTouchMove(Vector2 pos)
    {
        leftTouchLastPos = pos;
        var d = pos - leftTouchStartPos;
        var reach = 2f * joystickRadius;
        if (d.LengthSquared() > reach * reach)
        {
            isSprinting = true;
            d = Vector2.Normalize(d) * reach;
        }
        else
        {
            isSprinting = false;
        }

        SetStickPos(d);
    }

    private void LeftTouchUpdate()
    {
        var d = leftTouchLastPos - leftTouchStartPos;
        if (d.LengthSquared() > joystickRadius * joystickRadius)
        {
            d = Vector2.Normalize(d) * joystickRadius;
        }

        var speed = isSprinting ? sprintSpeed : walkSpeed;
        var step = Clock.FrameTime * speed;
        Move(new Vector3(step * d.X / joystickRadius, 0f, step * d.Y / joystickRadius));
    }

    private void LeftTouchEnd(Vector2 pos) => HideJoystick();

    private void LeftTouchCancel(Vector2 pos) => HideJoystick();

    private void HideJoystick()
    {
        leftTouchStartPos = Vector2.Zero;
        leftTouchLastPos = Vector2.Zero;
        joystick?.Object.SetActive(false);
        SetStickPos(Vector2.Zero);
    }

    private void RightTouchStart(Vector2 pos)
    {
        rightTouchStartPos = pos;
        rightTouchLastPos = pos;
        rightTouchStartTime = Clock.Time;
        rightTouchVaild = true;
    }

    private void RightTouchMove(Vector2 pos)
    {
        Rotate((pos.X - rightTouchLastPos.X) * touchSensitivity, (pos.Y - rightTouchLastPos.Y) * touchSensitivity);
        rightTouchLastPos = pos;
        if ((pos - rightTouchStartPos).LengthSquared() > maxValidDelta * maxValidDelta)
        {
            rightTouchVaild = false;
        }
    }

    private void RightTouchUpdate()
    {
        if (rightTouchVaild && Clock.Time - rightTouchStartTime > methodLimitTime)
        {
            rightTouchVaild = false;
            DestroyAt(rightTouchLastPos);
        }
    }

    private void RightTouchEnd(Vector2 pos)
    {
        var wasValid = rightTouchVaild;
        var age = Clock.Time - rightTouchStartTime;
        ClearTap();
        if (wasValid && age < methodLimitTime)
        {
            PlaceAt(pos);
        }
    }

    private void RightTouchCancel(Vector2 pos) => ClearTap();

    private void ClearTap()
    {
        rightTouchVaild = false;
        rightTouchStartPos = Vector2.Zero;
        rightTouchLastPos = Vector2.Zero;
    }

    private void JumpButtonDown()
    {
        jumpFingerHeld = true;
        tryUp = true;
    }

    private void JumpButtonUp()
    {
        jumpFingerHeld = false;
        tryUp = upKeyHeld;
    }

    /// <summary>Places the joystick's base: pixels scaled to interface units.</summary>
    private void SetJoystickPos(Vector2 joystickPos) => joystick?.AnchoredPosition = PixelsToCanvas(joystickPos);

    private void SetStickPos(Vector2 stickPos) => stick?.AnchoredPosition = PixelsToCanvas(stickPos);

    private Vector2 PixelsToCanvas(Vector2 pixels)
    {
        var input = Input;
        if (canvasRT is null || input.ScreenWidth <= 0 || input.ScreenHeight <= 0)
        {
            return pixels;
        }

        var rect = canvasRT.Rect;
        return new Vector2(pixels.X / input.ScreenWidth * rect.Width, pixels.Y / input.ScreenHeight * rect.Height);
    }
}

using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.World;
using static Cubestead.Players.Player;

namespace Cubestead.Players;

/// <summary>
/// The touch controls: a floating joystick on the left half, a jump button in the lower right
/// corner, and look, tap-to-place and hold-to-destroy everywhere else on the right. They steer
/// first of the player's controls, so the others see the view and place the touches left.
/// </summary>
public sealed class TouchControls : Behaviour, IPlayerControl
{
    public const string CANVAS_NAME = "Canvas";
    public const int FINGER_SLOTS = 20;

    public float touchSensitivity = 0.5f;
    public float joystickRadius = 50f;
    public float maxValidDelta = 50f;
    public float methodLimitTime = 1f;

    private readonly FingerType[] roles = new FingerType[FINGER_SLOTS];

    // Fingers whose start these controls saw. One that came down while the game was paused has
    // no role yet; acting on its end would leave the finger counts off for good.
    private readonly bool[] fingerDown = new bool[FINGER_SLOTS];

    private Player player = null!;

    /// <summary>The joystick's base and knob; without them the joystick walks unseen.</summary>
    public Widget? joystick { get; private set; }

    public Widget? stick { get; private set; }

    /// <summary>The interface root; its rectangle converts pixels to interface units.</summary>
    public Canvas? canvasRT { get; private set; }

    /// <summary>The role of each finger id, given when it came down.</summary>
    public IReadOnlyList<FingerType> fingers => roles;

    public int leftFingerCount { get; private set; }

    public int rightFingerCount { get; private set; }

    public Vector2 leftTouchStartPos { get; private set; }

    public Vector2 leftTouchLastPos { get; private set; }

    public bool isSprinting { get; private set; }

    public Vector2 rightTouchStartPos { get; private set; }

    public Vector2 rightTouchLastPos { get; private set; }

    public float rightTouchStartTime { get; private set; }

    public bool rightTouchVaild { get; private set; }

    /// <summary>The role of a finger that comes down at p on a screen of width by height pixels.</summary>
    public static FingerType ZoneOf(Vector2 p, int width, int height)
    {
        if (p.X < width / 2)
        {
            return FingerType.Left;
        }

        return p.X > 2 * width / 3 && p.Y < height / 3 ? FingerType.Jump : FingerType.Right;
    }

    public override void Start() => canvasRT = Scene.Find(CANVAS_NAME)?.GetComponent<Canvas>();

    /// <summary>The joystick's widgets, handed in once by the scene.</summary>
    public void UseJoystick(Widget joystickBase, Widget knob)
    {
        joystick = joystickBase;
        stick = knob;
    }

    public void Steer(Player player)
    {
        this.player = player;
        TouchUpdate();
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
                TouchPhase.Ended => Lifted(id, p, cancelled: false),
                TouchPhase.Cancelled => Lifted(id, p, cancelled: true),
                _ => null,
            };
            if (evt is not null)
            {
                player.Labels.TouchEvent(evt, p);
            }
        }

        LeftTouchUpdate();
        RightTouchUpdate();
        player.Labels.Touches(leftFingerCount, rightFingerCount, input.ScreenWidth, input.ScreenHeight);
    }

    private string Began(int id, Vector2 p, int width, int height)
    {
        var role = ZoneOf(p, width, height);
        roles[id] = role;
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
        switch (roles[id])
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

    // An end and a cancel differ only in what the left and right handlers do.
    private string Lifted(int id, Vector2 p, bool cancelled)
    {
        fingerDown[id] = false;
        switch (roles[id])
        {
            case FingerType.Left:
                leftFingerCount--;
                if (cancelled)
                {
                    LeftTouchCancel(p);
                    return PlayerText.TOUCH_LEFT_CANCEL;
                }

                LeftTouchEnd(p);
                return PlayerText.TOUCH_LEFT_END;
            case FingerType.Right:
                rightFingerCount--;
                if (rightFingerCount == 0 && cancelled)
                {
                    RightTouchCancel(p);
                }
                else if (rightFingerCount == 0)
                {
                    RightTouchEnd(p);
                }

                return cancelled ? PlayerText.TOUCH_RIGHT_CANCEL : PlayerText.TOUCH_RIGHT_END;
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

        var speed = isSprinting ? player.sprintSpeed : player.walkSpeed;
        var step = Clock.FrameTime * speed;
        player.Walk(new Vector3(step * d.X / joystickRadius, 0f, step * d.Y / joystickRadius));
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
        player.Turn((pos.X - rightTouchLastPos.X) * touchSensitivity, (pos.Y - rightTouchLastPos.Y) * touchSensitivity);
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
            player.Destroy(rightTouchLastPos);
        }
    }

    private void RightTouchEnd(Vector2 pos)
    {
        var wasValid = rightTouchVaild;
        var age = Clock.Time - rightTouchStartTime;
        ClearTap();
        if (wasValid && age < methodLimitTime)
        {
            // The touch controls always place stone.
            player.Place(pos, (int)BlockType.Stone);
        }
    }

    private void RightTouchCancel(Vector2 pos) => ClearTap();

    private void ClearTap()
    {
        rightTouchVaild = false;
        rightTouchStartPos = Vector2.Zero;
        rightTouchLastPos = Vector2.Zero;
    }

    private void JumpButtonDown() => player.HoldUp(UpSource.Finger, true);

    private void JumpButtonUp() => player.HoldUp(UpSource.Finger, false);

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

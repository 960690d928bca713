using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// The player's controller: a character capsule carrying the camera object as its child. Every
/// frame it eases the view toward its target, reads the touch screen, lets the other controls on
/// its object steer (<see cref="IPlayerControl"/>), moves with collision, applies gravity, jumps
/// or flies, and rewrites its diagnostic labels. It also streams chunks, autosaves and edits blocks.
/// </summary>
public sealed partial class Player : Behaviour
{
    public const string CANVAS_NAME = "Canvas";
    public const int FINGER_SLOTS = 20;

    public Map map = null!;
    public Data data = null!;
    public float gravity = -9.81f;
    public float walkSpeed = 3f;
    public float sprintSpeed = 5f;
    public float jumpSpeed = 5f;
    public float flyVerticalSpeed = 5f;
    public float jumpRestTime = 1f;
    public float touchSensitivity = 0.5f;
    public float methodDistance = 5f;
    public int loadDistance = 16;
    public int unloadDistance = 24;
    public SceneObject cam = null!;
    public float playerRotSmooth = 0.2f;
    public float angleV_min = -89f;
    public float angleV_max = 89f;
    public Widget? joystick;
    public Widget? stick;
    public float joystickRadius = 50f;
    public Label? positionText;
    public Label? chunkText;
    public Label? velocityText;
    public Label? rotationText;
    public Label? collisionText;
    public Label? operateText;
    public Label? touchText;
    public Label? touchEventText;
    public Vector3 velocity;
    public Vector3 targetRotation;
    public float lastJumpTime;
    public bool tryUp;
    public bool isFlying;
    public CharacterCapsule controller = null!;

    /// <summary>The interface root; its rectangle converts pixels to interface units.</summary>
    public Canvas? canvasRT;

    public FingerType[] fingers = new FingerType[FINGER_SLOTS];
    public int leftFingerCount;
    public int rightFingerCount;
    public Vector2 leftTouchStartPos;
    public Vector2 leftTouchLastPos;
    public bool isSprinting;
    public float maxValidDelta = 50f;
    public float methodLimitTime = 1f;
    public Vector2 rightTouchStartPos;
    public Vector2 rightTouchLastPos;
    public float rightTouchStartTime;
    public bool rightTouchVaild;

    // The labels rewritten every frame keep their last text while the numbers they show stay the same.
    private readonly LabelCache<(int, int, int)> positionLabel = new(PlayerText.Position);
    private readonly LabelCache<(int, int)> chunkLabel = new(PlayerText.Chunk);
    private readonly LabelCache<(int, int, int)> velocityLabel = new(PlayerText.Velocity);
    private readonly LabelCache<(int, int, int)> rotationLabel = new(PlayerText.Rotation);
    private readonly LabelCache<CollisionFlags> collisionLabel = new(PlayerText.Collision);
    private readonly LabelCache<(int, int, int, int)> touchLabel = new(PlayerText.Touches);

    /// <summary>A rectangle of chunk indices, every bound inclusive.</summary>
    public readonly record struct chunksBoundary(int cx0, int cx1, int cz0, int cz1);

    /// <summary>The role a finger is given when it comes down.</summary>
    public enum FingerType
    {
        Left = 0,
        Right = 1,
        Jump = 2,
    }

    public override void Start()
    {
        controller = Object.GetRequiredComponent<CharacterCapsule>();
        canvasRT = Scene.Find(CANVAS_NAME)?.GetComponent<Canvas>();
        Services.Platform.KeepScreenAwake();
        FindControls();
    }

    public override void Update()
    {
        SmoothLook();
        if (Clock.FrameTime != 0f)
        {
            TouchUpdate();
            SteerControls();
            Fly();
            Jump();
            Velocity();
        }
    }

    /// <summary>Restores a saved state at once: position, view, velocity and flying mode.</summary>
    public void initConfig(PlayerInfo playerInfo)
    {
        Transform.Position = playerInfo.position;
        targetRotation = playerInfo.rotation;
        cam.Transform.LocalEulerAngles = new Vector3(targetRotation.X, 0f, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, targetRotation.Y, 0f);
        velocity = playerInfo.velocity;
        isFlying = playerInfo.isFlying;
        Stored().MarkRestored();

        // The world opens paused, so the labels would otherwise show the fall during loading.
        ShowPlace();
        velocityText?.Text = PlayerText.Velocity(velocity);
        rotationText?.Text = PlayerText.Rotation(targetRotation);
    }

    // The fraction is per frame on purpose: the view covers the same share of the turn each frame.
    private void SmoothLook()
    {
        var yaw = EulerAngles.ToQuaternion(new Vector3(0f, targetRotation.Y, 0f));
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, yaw, playerRotSmooth);
        var pitch = EulerAngles.ToQuaternion(new Vector3(targetRotation.X, 0f, 0f));
        cam.Transform.LocalRotation = Quaternion.Slerp(cam.Transform.LocalRotation, pitch, playerRotSmooth);
    }

    /// <summary>Moves by a displacement in the player's own axes (x right, y up, z forward).</summary>
    private void Move(Vector3 delta)
    {
        controller.Move(Transform.TransformDirection(delta));
        ShowPlace();
    }

    private void ShowPlace()
    {
        var p = Transform.Position;
        positionText?.Text = positionLabel.For(((int)p.X, (int)p.Y, (int)p.Z));
        chunkText?.Text = chunkLabel.For((PlayerText.ChunkIndex(p.X), PlayerText.ChunkIndex(p.Z)));
    }

    private void Rotate(float dx, float dy)
    {
        var pitch = Math.Clamp(targetRotation.X - dy, angleV_min, angleV_max);
        var yaw = (targetRotation.Y + dx) % 360f;
        if (yaw < 0f)
        {
            yaw += 360f;
        }

        // A tiny negative remainder plus 360 rounds to 360 itself.
        if (yaw >= 360f)
        {
            yaw = 0f;
        }

        targetRotation = new Vector3(pitch, yaw, targetRotation.Z);
        rotationText?.Text = rotationLabel.For(((int)pitch, (int)yaw, (int)targetRotation.Z));
    }

    private void Velocity()
    {
        var frameTime = Clock.FrameTime;
        if (!isFlying)
        {
            velocity.Y += gravity * frameTime;
        }

        // Touching ground and a wall at once (Below | Sides) keeps the fall speed on purpose.
        if (controller.Move(velocity * frameTime) == CollisionFlags.Below)
        {
            velocity.Y = 0f;
        }

        velocityText?.Text = velocityLabel.For(((int)velocity.X, (int)velocity.Y, (int)velocity.Z));
        collisionText?.Text = collisionLabel.For(controller.CollisionFlags);
    }

    private void Jump()
    {
        if (!tryUp || !(Clock.Time - lastJumpTime > jumpRestTime) || isFlying || !IsGrounded())
        {
            return;
        }

        Log.Write("jump");
        velocity.Y += jumpSpeed;
        lastJumpTime = Clock.Time;
    }

    private bool IsGrounded()
    {
        var h = controller.Height;
        var r = controller.Radius;
        var p = Transform.Position;
        return Scene.Physics.SphereCast(p + new Vector3(0f, h, 0f), -Axes.Up, r, h).Hit;
    }

    private void Fly()
    {
        if (isFlying && tryUp)
        {
            controller.Move(Transform.TransformDirection(new Vector3(0f, flyVerticalSpeed * Clock.FrameTime, 0f)));
        }
    }
}

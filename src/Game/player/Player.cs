using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// The player's body: a character capsule carrying the camera object as its child. Every frame
/// it eases the view toward its target, lets the controls on its object steer
/// (<see cref="IPlayerControl"/>), then jumps, applies gravity and moves with collision. Its state
/// changes only through its operations; the labels hear of every change they show.
/// </summary>
public sealed partial class Player(Map map, Data data, SceneObject cam) : Behaviour
{
    public float gravity = -9.81f;
    public float walkSpeed = 3f;
    public float sprintSpeed = 5f;
    public float jumpSpeed = 5f;
    public float flyVerticalSpeed = 5f;
    public float jumpRestTime = 1f;
    public float methodDistance = 5f;
    public float playerRotSmooth = 0.2f;
    public float angleV_min = -89f;
    public float angleV_max = 89f;

    private Vector3 currentVelocity;
    private Vector3 lookTarget;
    private UpSource upHeld;

    /// <summary>What holds the up control: a key, a finger, or both at once.</summary>
    [Flags]
    public enum UpSource
    {
        None = 0,
        Key = 1,
        Finger = 2,
    }

    /// <summary>A rectangle of chunk indices, every bound inclusive.</summary>
    public readonly record struct chunksBoundary(int cx0, int cx1, int cz0, int cz1);

    /// <summary>The role a finger is given when it comes down.</summary>
    public enum FingerType
    {
        Left = 0,
        Right = 1,
        Jump = 2,
    }

    public Map map { get; } = map;

    public Data data { get; } = data;

    /// <summary>The camera object: it carries the pitch, and targeting rays start from it.</summary>
    public SceneObject cam { get; } = cam;

    public CharacterCapsule controller { get; private set; } = null!;

    /// <summary>The diagnostic labels; without any, nothing is shown.</summary>
    public PlayerLabels Labels { get; private set; } = new();

    public Label? positionText => Labels.positionText;

    public Label? chunkText => Labels.chunkText;

    public Label? velocityText => Labels.velocityText;

    public Label? rotationText => Labels.rotationText;

    public Label? collisionText => Labels.collisionText;

    public Label? operateText => Labels.operateText;

    public Label? touchText => Labels.touchText;

    public Label? touchEventText => Labels.touchEventText;

    /// <summary>Velocity in world axes, units per second.</summary>
    public Vector3 velocity => currentVelocity;

    /// <summary>Target pitch, yaw and roll in degrees; the view eases toward it.</summary>
    public Vector3 targetRotation => lookTarget;

    public float lastJumpTime { get; private set; }

    /// <summary>The up control is held: jump, or climb while flying.</summary>
    public bool tryUp => upHeld != UpSource.None;

    public bool isFlying { get; private set; }

    public override void Start()
    {
        controller = Object.GetRequiredComponent<CharacterCapsule>();
        Services.Platform.KeepScreenAwake();
        FindControls();
    }

    public override void Update()
    {
        SmoothLook();
        if (Clock.FrameTime != 0f)
        {
            SteerControls();
            Jump();
            Velocity();
        }
    }

    /// <summary>The labels the player's changes are shown on; handed in once, by the scene.</summary>
    public void ShowOn(PlayerLabels labels) => Labels = labels;

    /// <summary>Restores a saved state at once: position, view, velocity and flying mode.</summary>
    public void initConfig(PlayerInfo playerInfo)
    {
        Transform.Position = playerInfo.position;
        lookTarget = playerInfo.rotation;
        cam.Transform.LocalEulerAngles = new Vector3(lookTarget.X, 0f, 0f);
        Transform.LocalEulerAngles = new Vector3(0f, lookTarget.Y, 0f);
        currentVelocity = playerInfo.velocity;
        isFlying = playerInfo.isFlying;
        Stored().MarkRestored();

        // The world opens paused, so the labels would otherwise show the fall during loading.
        Labels.Place(Transform.Position);
        Labels.Velocity(currentVelocity);
        Labels.Rotation(lookTarget);
    }

    /// <summary>The state a save writes: position, view, velocity and flying mode.</summary>
    public PlayerInfo Current() => new(Transform.Position, lookTarget, currentVelocity, isFlying);

    // The fraction is per frame on purpose: the view covers the same share of the turn each frame.
    private void SmoothLook()
    {
        var yaw = EulerAngles.ToQuaternion(new Vector3(0f, lookTarget.Y, 0f));
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, yaw, playerRotSmooth);
        var pitch = EulerAngles.ToQuaternion(new Vector3(lookTarget.X, 0f, 0f));
        cam.Transform.LocalRotation = Quaternion.Slerp(cam.Transform.LocalRotation, pitch, playerRotSmooth);
    }

    /// <summary>Moves by a displacement in the player's own axes (x right, y up, z forward).</summary>
    private void Move(Vector3 delta)
    {
        if (!isFlying && InWater)
        {
            delta *= WaterWalkFactor;
        }

        MoveWithin(Transform.TransformDirection(delta));
        Labels.Place(Transform.Position);
    }

    /// <summary>
    /// Moves with collision by a displacement in world axes, cut short at the world border as a
    /// wall would cut it: that part of the move reports <see cref="CollisionFlags.Sides"/>.
    /// </summary>
    private CollisionFlags MoveWithin(Vector3 displacement)
    {
        var from = Transform.Position;
        var to = from + displacement;
        if (WorldBorder.Contains(to))
        {
            return controller.Move(displacement);
        }

        var inside = WorldBorder.Clamp(to);
        return controller.Move(new Vector3(inside.X - from.X, displacement.Y, inside.Z - from.Z)) | CollisionFlags.Sides;
    }

    private void Rotate(float dx, float dy)
    {
        var pitch = Math.Clamp(lookTarget.X - dy, angleV_min, angleV_max);
        var yaw = (lookTarget.Y + dx) % 360f;
        if (yaw < 0f)
        {
            yaw += 360f;
        }

        // A tiny negative remainder plus 360 rounds to 360 itself.
        if (yaw >= 360f)
        {
            yaw = 0f;
        }

        lookTarget = new Vector3(pitch, yaw, lookTarget.Z);
        Labels.Rotation(lookTarget);
    }

    private void Velocity()
    {
        var frameTime = Clock.FrameTime;
        if (!isFlying)
        {
            currentVelocity.Y = InWater ? SwimVelocity(currentVelocity.Y, tryUp, frameTime) : currentVelocity.Y + (gravity * frameTime);
        }

        // Touching ground and a wall at once (Below | Sides) keeps the fall speed on purpose.
        if (MoveWithin(currentVelocity * frameTime) == CollisionFlags.Below)
        {
            currentVelocity.Y = 0f;
        }

        Labels.Velocity(currentVelocity);
        Labels.Collision(controller.CollisionFlags);
    }

    private void Jump()
    {
        // In water the up control swims; a jump is left at the surface, to climb out onto a shore.
        if (!tryUp || !(Clock.Time - lastJumpTime > jumpRestTime) || isFlying || (InWater ? EyeInWater : !IsGrounded()))
        {
            return;
        }

        Log.Write("jump");
        currentVelocity.Y += jumpSpeed;
        lastJumpTime = Clock.Time;
    }

    private bool IsGrounded()
    {
        var h = controller.Height;
        var r = controller.Radius;
        var p = Transform.Position;
        return Scene.Physics.SphereCast(p + new Vector3(0f, h, 0f), -Axes.Up, r, h).Hit;
    }
}

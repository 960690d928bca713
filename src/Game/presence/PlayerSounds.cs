using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Presence;

/// <summary>
/// The player's sounds, read from its public state after it moved each frame: footsteps by the
/// block underfoot while walking on the ground, a jump when it leaves the ground upwards, a
/// landing after a fall, and the break or place sound of every edit.
/// </summary>
public sealed class PlayerSounds : Behaviour
{
    public Player player = null!;
    public Map map = null!;

    /// <summary>No sounds while it shows: the player falls into the world behind it.</summary>
    public SceneObject? loadingScreen;

    /// <summary>Distance walked between two footsteps.</summary>
    public float stride = 1.4f;

    /// <summary>Falls slower than this land silently (a step down is no landing).</summary>
    public float landingSpeed = 3f;

    private Vector3 lastPosition;
    private bool placed;
    private bool wasGrounded;
    private float fastestFall;
    private float walked;
    private int steps;

    public override void Start() => map.BlockEdited += Edited;

    public override void Update()
    {
        var p = player.Transform.Position;
        if (Clock.FrameTime == 0f || loadingScreen is { ActiveSelf: true } || !placed)
        {
            // Paused or loading: whatever moved the player meanwhile was no walk.
            lastPosition = p;
            placed = loadingScreen is not { ActiveSelf: true };
            wasGrounded = Grounded();
            return;
        }

        var grounded = Grounded();
        var moved = new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
        lastPosition = p;
        if (!grounded)
        {
            fastestFall = MathF.Min(fastestFall, player.velocity.Y);
            if (wasGrounded && player.velocity.Y > 0.5f)
            {
                Services.Sound.Play(GameSounds.JUMP, 0.5f);
            }
        }
        else if (!wasGrounded)
        {
            if (fastestFall <= -landingSpeed)
            {
                Services.Sound.Play(GameSounds.LAND, Math.Clamp(-fastestFall / 12f, 0.35f, 1f));
                Step(0.8f);
            }

            fastestFall = 0f;
            walked = stride * 0.5f;
        }
        else if (moved < 1f)
        {
            // A larger jump in one frame is a teleport (a restored position), not a walk.
            walked += moved;
            if (walked >= stride)
            {
                walked -= stride;
                Step(0.45f);
            }
        }

        wasGrounded = grounded;
    }

    protected override void OnDestroyed() => map.BlockEdited -= Edited;

    private bool Grounded() => !player.isFlying && (player.controller.CollisionFlags & CollisionFlags.Below) != 0;

    private void Step(float gain)
    {
        var name = BlockSounds.Step(BlockUnderfoot());
        if (name is not null)
        {
            // Alternate feet sound a little different.
            Services.Sound.Play(name, gain, (steps++ & 1) == 0 ? 0.94f : 1.06f);
        }
    }

    private void Edited(BlockChange change)
    {
        var name = change.Placed ? BlockSounds.Place(change.Block) : BlockSounds.Break(change.Block);
        if (name is not null)
        {
            var wobble = (((change.X * 7) + (change.Y * 13) + (change.Z * 3)) & 7) / 7f;
            Services.Sound.Play(name, 0.9f, 0.92f + (0.16f * wobble));
        }
    }

    /// <summary>The block under the feet: the centre first, then the corners of the footprint (standing on an edge).</summary>
    public int BlockUnderfoot()
    {
        var p = player.Transform.Position;
        var r = player.controller.Radius * 0.9f;
        ReadOnlySpan<(float X, float Z)> probes = [(0f, 0f), (r, r), (-r, r), (r, -r), (-r, -r)];
        foreach (var (dx, dz) in probes)
        {
            var block = BlockAt(p.X + dx, p.Y - 0.05f, p.Z + dz);
            if (block >= 0)
            {
                return block;
            }
        }

        return (int)BlockType.Air;
    }

    private int BlockAt(float x, float y, float z)
    {
        var (cx, cy, cz) = (WorldBorder.Cell(x), (int)MathF.Floor(y), WorldBorder.Cell(z));
        return map.getChunkStatus(cx >> 4, cz >> 4) == ChunkStatus.Unload ? (int)BlockType.Air : map.getBlock(cx, cy, cz);
    }
}

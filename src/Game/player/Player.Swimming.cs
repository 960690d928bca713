using System.Numerics;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>The body in water: it sinks slowly, the up control swims up, and walking is slower.</summary>
public sealed partial class Player
{
    /// <summary>Whether the body is in water.</summary>
    public bool InWater => IsLiquidAt(Transform.Position + new Vector3(0f, WaistHeight, 0f));

    /// <summary>Whether the eye is in water: the view is then tinted and fogged.</summary>
    public bool EyeInWater => IsLiquidAt(cam.Transform.Position);

    /// <summary>How fast the body settles to in still water, units per second downward.</summary>
    public const float SinkSpeed = 1f;

    /// <summary>How fast the up control carries the body up through water.</summary>
    public const float SwimSpeed = 2.5f;

    /// <summary>The share of the walking speed left in water.</summary>
    public const float WaterWalkFactor = 0.5f;

    // How quickly the vertical speed eases to the sink or swim speed, per second.
    private const float WaterDrag = 4f;

    // The body counts as in water when the cell a little above the feet holds water, so a body
    // standing on the sea floor or bobbing at the surface is swimming.
    private const float WaistHeight = 0.4f;

    /// <summary>The vertical speed after a frame in water: eased toward the swim speed while the up control is held, else toward the slow sink.</summary>
    public static float SwimVelocity(float vertical, bool up, float frameTime)
    {
        var target = up ? SwimSpeed : -SinkSpeed;
        return vertical + ((target - vertical) * MathF.Min(1f, WaterDrag * frameTime));
    }

    // Cells are centred on whole numbers; a chunk not generated holds no water, nor does a body without a world.
    private bool IsLiquidAt(Vector3 p) =>
        map?.SeeThroughAt(WorldBorder.Cell(p.X), WorldBorder.Cell(p.Y), WorldBorder.Cell(p.Z)) is { } code && BlockKinds.IsLiquid(code);
}

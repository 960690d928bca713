using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// The living part of the sky: where the sun stands, how much light reaches the world, the
/// stars and the cloud layer. The game sets it every frame; the renderer only reads it.
/// </summary>
public sealed class SkyLook
{
    /// <summary>Unit vector towards the sun; the moon stands opposite.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0f, 0.8f, 0.6f));

    /// <summary>Colour and strength of the light on the blocks, 1 at noon.</summary>
    public Vector3 Light { get; set; } = Vector3.One;

    /// <summary>How clearly the stars show, 0 by day to 1 at night.</summary>
    public float Stars { get; set; }

    public bool Clouds { get; set; } = true;

    /// <summary>Height of the cloud layer's underside, above every hill.</summary>
    public float CloudHeight { get; set; } = 160f;

    /// <summary>How far the wind has carried the clouds, in world units along x and z.</summary>
    public Vector2 CloudOffset { get; set; }

    /// <summary>Cloud colour before the light: white by day, dimmed with the world at night.</summary>
    public Vector3 CloudColour { get; set; } = new(0.97f, 0.98f, 1f);
}

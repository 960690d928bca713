using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Brings a saved state that no play could have left within what the game can handle: a position
/// beyond the world border onto its inside, a velocity faster than the game ever moves to rest.
/// Each change is logged once; the next autosave writes the corrected state.
/// </summary>
public static class SavedBounds
{
    /// <summary>
    /// The fastest the player's velocity ever gets: a fall through the whole height of the world
    /// plus one longest frame of gravity, or the quickest control, whichever is more.
    /// </summary>
    public static float FastestSpeed(Player player, float flySprintFactor)
    {
        var g = MathF.Abs(player.gravity);
        var fall = MathF.Sqrt(2f * g * Map.CHUNK_HEIGHT) + (g * Clock.MaxFrameTime);
        var controls = MathF.Max(player.jumpSpeed, MathF.Max(player.flyVerticalSpeed, player.sprintSpeed * flySprintFactor));
        return MathF.Max(fall, controls);
    }

    /// <summary>The state with position and velocity within bounds; unchanged when they are.</summary>
    public static PlayerInfo Within(PlayerInfo info, float fastestSpeed, Log log)
    {
        if (!WorldBorder.Contains(info.position))
        {
            var inside = WorldBorder.Clamp(info.position);
            log.Write("saved position " + Show(info.position) + " lies beyond the world border: moved to " + Show(inside));
            info = info with { position = inside };
        }

        if (info.velocity.Length() > fastestSpeed)
        {
            log.Write("saved velocity " + Show(info.velocity) + " is faster than the game ever moves (" + Show(fastestSpeed) + " a second): set to zero");
            info = info with { velocity = Vector3.Zero };
        }

        return info;
    }

    private static string Show(Vector3 v) => "(" + Show(v.X) + ", " + Show(v.Y) + ", " + Show(v.Z) + ")";

    private static string Show(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}

using System.Numerics;

namespace Cubestead.Storage;

/// <summary>The player's saved state: rotation holds the look angles in degrees as the player keeps them.</summary>
public record struct PlayerInfo(Vector3 position, Vector3 rotation, Vector3 velocity, bool isFlying);

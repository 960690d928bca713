using Cubestead.World;

namespace Cubestead.Storage;

/// <summary>What a row of the world list shows: the name, the seed text, when it was last played (universal time), and the terrain type.</summary>
public readonly record struct WorldSummary(string Name, string SeedText, DateTime LastPlayedUtc, WorldType Type = WorldType.Classic);

namespace Cubestead.Storage;

/// <summary>What a row of the world list shows: the name, the seed text, when it was last played (universal time).</summary>
public readonly record struct WorldSummary(string Name, string SeedText, DateTime LastPlayedUtc);

namespace Cubestead.World;

/// <summary>One edit as it happened: the block placed, or the block that was broken, and its cell.</summary>
public readonly record struct BlockChange(bool Placed, int Block, int X, int Y, int Z);

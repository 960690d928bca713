namespace Cubestead.World;

/// <summary>The block that the journal puts into one cell, copied out for a far tile's worker.</summary>
public readonly record struct FarEdit(int X, int Y, int Z, int Code);

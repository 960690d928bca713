namespace Cubestead.Engine;

/// <summary>A three-part index: a group size, a group id or a thread id within a group.</summary>
public readonly record struct ComputeId(int X, int Y, int Z);

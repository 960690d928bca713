using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>A block waiting in the spawn queue for its object.</summary>
public readonly record struct BlockToLoad(int type, int x, int y, int z, Transform parent);

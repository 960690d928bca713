namespace Cubestead.World;

/// <summary>
/// Block codes as grids and the journal hold them; codes 0 and above are solid and index the
/// templates. <see cref="BlockKinds"/> describes each solid code.
/// </summary>
public enum BlockType
{
    Null = -2,
    Air = -1,
    Stone = 0,
    Soil = 1,
    Grass = 2,
    Sand = 3,
    Planks = 4,
    Cobblestone = 5,
    Brick = 6,
    Log = 7,
    Glass = 8,
    Wool = 9,
}

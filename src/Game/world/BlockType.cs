namespace Cubestead.World;

/// <summary>
/// Block codes as grids and the journal hold them; codes 0 and above are blocks and index the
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

    // Natural worlds.
    Water = 10,
    Leaves = 11,
    ConiferLeaves = 12,
    ConiferLog = 13,
    Snow = 14,
    Ice = 15,
    Sandstone = 16,
    Gravel = 17,
    Cactus = 18,
    TallGrass = 19,
    RedFlower = 20,
    YellowFlower = 21,
    CoalOre = 22,
    IronOre = 23,
    GoldOre = 24,
    DiamondOre = 25,

    // Light-giving blocks.
    Lamp = 26,
    Torch = 27,
}

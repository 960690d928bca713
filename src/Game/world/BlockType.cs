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

    // Building blocks.
    WhiteWool = 28,
    OrangeWool = 29,
    MagentaWool = 30,
    LightBlueWool = 31,
    YellowWool = 32,
    LimeWool = 33,
    PinkWool = 34,
    GreyWool = 35,
    LightGreyWool = 36,
    CyanWool = 37,
    PurpleWool = 38,
    BlueWool = 39,
    BrownWool = 40,
    GreenWool = 41,
    BlackWool = 42,
    StoneBricks = 43,
    MossyCobblestone = 44,
    SmoothStone = 45,
    PolishedStone = 46,
    Bookshelf = 47,
    ConiferPlanks = 48,
    BirchPlanks = 49,
    BirchLog = 50,
    Clay = 51,
    Terracotta = 52,
    BlueGlass = 53,
    GreenGlass = 54,
}

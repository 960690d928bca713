namespace Cubestead.World;

/// <summary>Block codes as grids and the journal hold them; codes 0 and above are solid and index the templates.</summary>
public enum BlockType
{
    Null = -2,
    Air = -1,
    Stone = 0,
    Soil = 1,
    Grass = 2,
    Sand = 3,
}

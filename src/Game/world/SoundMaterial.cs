namespace Cubestead.World;

/// <summary>What a block sounds like when walked on, broken or placed.</summary>
public enum SoundMaterial
{
    None = 0,
    Stone = 1,
    Soil = 2,
    Sand = 3,
    Wood = 4,
    Glass = 5,
}

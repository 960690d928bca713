using Cubestead.World;

namespace Cubestead.Presence;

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

/// <summary>The sound group of each block code, and the names of the sounds made with it.</summary>
public static class BlockSounds
{
    /// <summary>Air and cells outside the world make no sound; a code without a group of its own sounds like stone.</summary>
    public static SoundMaterial MaterialOf(int block) => block switch
    {
        (int)BlockType.Null or (int)BlockType.Air => SoundMaterial.None,
        (int)BlockType.Soil or (int)BlockType.Grass => SoundMaterial.Soil,
        (int)BlockType.Sand => SoundMaterial.Sand,
        _ when block < 0 => SoundMaterial.None,
        _ => SoundMaterial.Stone,
    };

    /// <summary>The footstep on the block underfoot, or null over air.</summary>
    public static string? Step(int block) => Named("step.", MaterialOf(block));

    public static string? Break(int block) => Named("break.", MaterialOf(block));

    public static string? Place(int block) => Named("place.", MaterialOf(block));

    private static string? Named(string act, SoundMaterial material) =>
        material == SoundMaterial.None ? null : act + Suffix(material);

    internal static string Suffix(SoundMaterial material) => material switch
    {
        SoundMaterial.Stone => "stone",
        SoundMaterial.Soil => "soil",
        SoundMaterial.Sand => "sand",
        SoundMaterial.Wood => "wood",
        SoundMaterial.Glass => "glass",
        _ => throw new ArgumentOutOfRangeException(nameof(material), material, "no sound for this material"),
    };
}

using Cubestead.World;

namespace Cubestead.Presence;

/// <summary>The sound group of each block code, and the names of the sounds made with it.</summary>
public static class BlockSounds
{
    /// <summary>Air and cells outside the world make no sound; a code the block list lacks sounds like stone.</summary>
    public static SoundMaterial MaterialOf(int block) =>
        block < 0 ? SoundMaterial.None : BlockKinds.IsKnown(block) ? BlockKinds.All[block].Sound : SoundMaterial.Stone;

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

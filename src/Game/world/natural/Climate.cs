namespace Cubestead.World;

/// <summary>The kinds of country a natural world has, each with its own ground, cover and growth.</summary>
public enum Climate
{
    Plains,
    Forest,
    Desert,
    Snowy,
    Mountain,
}

/// <summary>What grows on a climate's land: its tree (or cactus) and how often, and how often grass and each flower stand.</summary>
public readonly record struct ClimateGrowth(BlockType Tree, float TreeChance, float GrassChance, float FlowerChance);

namespace Cubestead.World;

/// <summary>One column of a natural world before trees, caves and ores: the highest ground cell, the climate, the soil depth, and the temperature the climate came from.</summary>
public readonly record struct NaturalColumn(int Top, Climate Climate, int Depth, float Temperature = 0.5f)
{
    /// <summary>The ground lies below the sea's surface, so water stands over it.</summary>
    public bool Sea => Top < NaturalRules.SeaLevel;

    /// <summary>Sea or the strip of beach just above it.</summary>
    public bool Shore => Top <= NaturalRules.BeachTop;
}

namespace Cubestead.World;

/// <summary>The terrain a world is made of. Classic is the default and every world without a terrain file.</summary>
public enum WorldType
{
    Classic,
    Natural,
}

using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>The block templates the world scene hands to the map, indexed by block code.</summary>
public static class BlockTemplates
{
    /// <summary>One template per solid code 0 to 3: a unit-cube collider and the look of that code.</summary>
    public static Template[] Create() =>
    [
        Block(BlockType.Stone),
        Block(BlockType.Soil),
        Block(BlockType.Grass),
        Block(BlockType.Sand),
    ];

    private static Template Block(BlockType type)
    {
        var look = (int)type;
        return new Template(type.ToString(), block =>
        {
            block.AddComponent(new BoxCollider());
            block.AddComponent(new CubeLook(look));
        });
    }
}

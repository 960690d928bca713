using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>The block templates the world scene hands to the map, indexed by block code.</summary>
public static class BlockTemplates
{
    /// <summary>One template per block type: a unit-cube collider and the look of that code, named as the type.</summary>
    public static Template[] Create() => [.. BlockKinds.All.Select(Block)];

    private static Template Block(BlockKind kind)
    {
        var look = kind.Value;
        return new Template(kind.Name, block =>
        {
            block.AddComponent(new BoxCollider());
            block.AddComponent(new CubeLook(look));
        });
    }
}

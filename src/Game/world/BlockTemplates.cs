using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>The block templates the world scene hands to the map, indexed by block code.</summary>
public static class BlockTemplates
{
    /// <summary>
    /// One template per block type, named as the type, with the look of that code and a unit-cube
    /// collider as its body asks: solid, or passable (the ray still hits it). A liquid's has none,
    /// though the map gives liquids no objects at all.
    /// </summary>
    public static Template[] Create() => [.. BlockKinds.All.Select(Block)];

    private static Template Block(BlockKind kind)
    {
        var look = kind.Value;
        var body = kind.Body;
        return new Template(kind.Name, block =>
        {
            if (body != BlockBody.Liquid)
            {
                block.AddComponent(new BoxCollider { Solid = body == BlockBody.Solid });
            }

            block.AddComponent(new CubeLook(look));
        });
    }
}

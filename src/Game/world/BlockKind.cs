namespace Cubestead.World;

/// <summary>How a tile of the block atlas is painted.</summary>
public enum TilePattern
{
    /// <summary>Grain: one brightness step per pixel.</summary>
    Speckle,

    /// <summary>Grain with dark flecks.</summary>
    Flecked,

    /// <summary>Soil with a grass fringe hanging from the top.</summary>
    GrassSide,

    Planks,
    Cobbles,
    Bricks,

    /// <summary>Vertical bark furrows.</summary>
    Bark,

    /// <summary>Growth rings around a centre, bark at the rim.</summary>
    Rings,

    /// <summary>A light frame and a few streaks; the rest is clear.</summary>
    Pane,

    /// <summary>Fine woven threads.</summary>
    Weave,
}

/// <summary>One atlas tile: a pattern, its main colour, how far its grain strays from it, and a seed.</summary>
public readonly record struct TileLook(TilePattern Pattern, byte R, byte G, byte B, int Spread, int Seed);

/// <summary>
/// One block type: its code, its name (also its template's), the tiles on its top, four
/// sides and bottom, whether it hides what lies behind it, and what it sounds like.
/// </summary>
public sealed record BlockKind(BlockType Code, string Name, TileLook Top, TileLook Side, TileLook Bottom, bool Opaque = true, SoundMaterial Sound = SoundMaterial.Stone)
{
    /// <summary>The same tile on every face.</summary>
    public BlockKind(BlockType code, string name, TileLook all, bool opaque = true, SoundMaterial sound = SoundMaterial.Stone)
        : this(code, name, all, all, all, opaque, sound)
    {
    }

    public int Value => (int)Code;
}

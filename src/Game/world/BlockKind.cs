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

    /// <summary>Large dressed stones, two to a row, offset row by row, with dark joints.</summary>
    Blocks,

    /// <summary>Cobbles with moss growing over them.</summary>
    MossyCobbles,

    /// <summary>A fine, even face inside a bevelled rim.</summary>
    Smooth,

    /// <summary>Two polished slabs with a light edge above and a dark one below.</summary>
    Polished,

    /// <summary>Two shelves of coloured book spines in a wooden frame.</summary>
    Books,

    /// <summary>Pale bark with dark dashes across it.</summary>
    BirchBark,

    /// <summary>A frame and a sparse lattice of tinted pixels; the rest is clear.</summary>
    StainedPane,

    /// <summary>Clustered leaves with clear holes between them.</summary>
    Leaves,

    /// <summary>Soft light ripples on deep colour.</summary>
    Water,

    /// <summary>Blades of grass standing on a clear tile.</summary>
    Plant,

    /// <summary>A stem and leaves with a bloom of the main colour on a clear tile.</summary>
    Flower,

    /// <summary>Stone with clusters of flecks in the main colour.</summary>
    Ore,

    /// <summary>Bright, soft grain with faint blue hollows.</summary>
    Snow,

    /// <summary>Small pebbles of mixed shades.</summary>
    Gravel,

    /// <summary>Four panes glowing from within, in a dark frame with cross bars.</summary>
    Lantern,

    /// <summary>A stick topped by a flame on a clear tile.</summary>
    Torch,
}

/// <summary>One atlas tile: a pattern, its main colour, how far its grain strays from it, and a seed.</summary>
public readonly record struct TileLook(TilePattern Pattern, byte R, byte G, byte B, int Spread, int Seed);

/// <summary>How a block is drawn.</summary>
public enum BlockShape
{
    /// <summary>The unit cube.</summary>
    Cube,

    /// <summary>Two upright quads crossed through the cell's centre, like a plant.</summary>
    Cross,
}

/// <summary>How a block meets bodies and the targeting ray.</summary>
public enum BlockBody
{
    /// <summary>A unit-cube collider: bodies stop at it, the ray hits it.</summary>
    Solid,

    /// <summary>No collider: bodies walk through it, but the ray hits it.</summary>
    Passable,

    /// <summary>No collider and no target: bodies sink and swim in it, the ray passes, a placed block replaces it.</summary>
    Liquid,
}

/// <summary>
/// One block type: its code, its name (also its template's), the tiles on its top, four
/// sides and bottom, whether it hides what lies behind it, and what it sounds like; then how it is
/// drawn, how bodies meet it and what it does to light.
/// </summary>
public sealed record BlockKind(BlockType Code, string Name, TileLook Top, TileLook Side, TileLook Bottom, bool Opaque = true, SoundMaterial Sound = SoundMaterial.Stone)
{
    /// <summary>The same tile on every face.</summary>
    public BlockKind(BlockType code, string name, TileLook all, bool opaque = true, SoundMaterial sound = SoundMaterial.Stone)
        : this(code, name, all, all, all, opaque, sound)
    {
    }

    public int Value => (int)Code;

    public BlockShape Shape { get; init; } = BlockShape.Cube;

    public BlockBody Body { get; init; } = BlockBody.Solid;

    /// <summary>The light it gives, 0 to 15.</summary>
    public int Light { get; init; }

    /// <summary>How much more light loses passing through it than through air (see-through kinds only).</summary>
    public int LightLoss { get; init; }

    /// <summary>Shaded flat, like leaves: no corner shading and no light gradient across its faces.</summary>
    public bool Foliage { get; init; }

    /// <summary>Stands on the block below and goes when that block goes (plants).</summary>
    public bool OnGround { get; init; }
}

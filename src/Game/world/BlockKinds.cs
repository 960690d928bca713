using System.Globalization;
using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// Every solid block type, by code: the one place a new type is added. The templates, the
/// atlas and the opacity test are all made from this list, and <see cref="Check"/> refuses a
/// start when any of them lacks a code.
/// </summary>
public static class BlockKinds
{
    private static readonly TileLook StoneTile = new(TilePattern.Flecked, 125, 125, 128, 22, 11);
    private static readonly TileLook SoilTile = new(TilePattern.Speckle, 121, 85, 58, 18, 21);
    private static readonly TileLook GrassTop = new(TilePattern.Speckle, 92, 156, 56, 20, 31);
    private static readonly TileLook GrassSide = new(TilePattern.GrassSide, 121, 85, 58, 18, 21);
    private static readonly TileLook SandTile = new(TilePattern.Speckle, 220, 206, 158, 12, 41);
    private static readonly TileLook LogEnd = new(TilePattern.Rings, 176, 138, 86, 10, 71);

    /// <summary>Indexed by code: entry i has code i.</summary>
    public static IReadOnlyList<BlockKind> All { get; } =
    [
        new(BlockType.Stone, "Stone", StoneTile),
        new(BlockType.Soil, "Soil", SoilTile, sound: SoundMaterial.Soil),
        new(BlockType.Grass, "Grass", GrassTop, GrassSide, SoilTile, Sound: SoundMaterial.Soil),
        new(BlockType.Sand, "Sand", SandTile, sound: SoundMaterial.Sand),
        new(BlockType.Planks, "Planks", new TileLook(TilePattern.Planks, 168, 128, 78, 10, 51), sound: SoundMaterial.Wood),
        new(BlockType.Cobblestone, "Cobblestone", new TileLook(TilePattern.Cobbles, 118, 118, 120, 16, 61)),
        new(BlockType.Brick, "Brick", new TileLook(TilePattern.Bricks, 150, 68, 52, 12, 81)),
        new(BlockType.Log, "Log", LogEnd, new TileLook(TilePattern.Bark, 96, 72, 46, 12, 91), LogEnd, Sound: SoundMaterial.Wood),
        new(BlockType.Glass, "Glass", new TileLook(TilePattern.Pane, 214, 232, 240, 8, 101), opaque: false, sound: SoundMaterial.Glass),
        new(BlockType.Wool, "Wool", new TileLook(TilePattern.Weave, 176, 46, 46, 10, 111), sound: SoundMaterial.Soil),
    ];

    // Read by the mesher for every neighbouring cell, so a plain array.
    private static readonly bool[] OpaqueByCode = [.. All.Select(k => k.Opaque)];

    /// <summary>The see-through codes: solid to the body and the ray, but faces behind them are drawn.</summary>
    public static int[] SeeThrough { get; } = [.. All.Where(k => !k.Opaque).Select(k => k.Value)];

    public static int Count => All.Count;

    public static bool IsKnown(int code) => (uint)code < (uint)All.Count;

    /// <summary>Whether a cell of this code hides the faces that touch it: air does not, nor do see-through blocks.</summary>
    public static bool IsOpaque(int code) => (uint)code < (uint)OpaqueByCode.Length ? OpaqueByCode[code] : code >= 0;

    /// <summary>Whether a neighbour of this code leaves a block's face open to view: air or a see-through block.</summary>
    public static bool IsClear(int code) => code == (int)BlockType.Air || (code >= 0 && !IsOpaque(code));

    public static string NameOf(int code) => IsKnown(code) ? All[code].Name : "block " + Int(code);

    /// <summary>
    /// Fails with the code's name when a code has no template of its name, no look in the atlas, or
    /// a look whose tile was never painted.
    /// </summary>
    public static void Check(IReadOnlyList<Template?> templates, CubeAtlas atlas)
    {
        for (var code = 0; code < All.Count; code++)
        {
            var kind = All[code];
            var what = "block type " + Int(code) + " (" + kind.Name + ")";
            if (kind.Value != code)
            {
                throw new InvalidOperationException(what + " is listed under code " + Int(kind.Value));
            }

            if (code >= templates.Count || templates[code] is not { } template || template.Name != kind.Name)
            {
                throw new InvalidOperationException(what + " has no template");
            }

            if (!atlas.HasLook(code))
            {
                throw new InvalidOperationException(what + " has no look in the block atlas");
            }

            var look = atlas.GetLook(code);
            foreach (var tile in new[] { look.Top, look.Side, look.Bottom })
            {
                if (!Painted(atlas, tile))
                {
                    throw new InvalidOperationException(what + " uses atlas tile " + Int(tile) + ", which was never painted");
                }
            }
        }
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool Painted(CubeAtlas atlas, int tile)
    {
        var x0 = tile % atlas.Columns * CubeAtlas.TileSize;
        var y0 = tile / atlas.Columns * CubeAtlas.TileSize;
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                if (atlas.Pixels[((((y0 + y) * atlas.Width) + x0 + x) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}

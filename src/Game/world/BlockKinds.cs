using System.Globalization;
using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// Every block type, by code: the one place a new type is added. The templates, the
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
        new(BlockType.Water, "Water", new TileLook(TilePattern.Water, 44, 92, 176, 6, 121), opaque: false, sound: SoundMaterial.None) { Body = BlockBody.Liquid, LightLoss = 2 },
        new(BlockType.Leaves, "Leaves", new TileLook(TilePattern.Leaves, 64, 122, 44, 14, 131), opaque: false, sound: SoundMaterial.Soil) { LightLoss = 1 },
        new(BlockType.ConiferLeaves, "Conifer leaves", new TileLook(TilePattern.Leaves, 40, 86, 56, 12, 141), opaque: false, sound: SoundMaterial.Soil) { LightLoss = 1 },
        new(BlockType.ConiferLog, "Conifer log", new TileLook(TilePattern.Rings, 150, 112, 70, 10, 151), new TileLook(TilePattern.Bark, 64, 46, 32, 10, 152), new TileLook(TilePattern.Rings, 150, 112, 70, 10, 151), Sound: SoundMaterial.Wood),
        new(BlockType.Snow, "Snow", new TileLook(TilePattern.Snow, 238, 242, 248, 6, 161), sound: SoundMaterial.Sand),
        new(BlockType.Ice, "Ice", new TileLook(TilePattern.Speckle, 160, 196, 236, 8, 171), sound: SoundMaterial.Glass),
        new(BlockType.Sandstone, "Sandstone", new TileLook(TilePattern.Speckle, 214, 196, 140, 8, 181), new TileLook(TilePattern.Bricks, 206, 188, 132, 8, 182), new TileLook(TilePattern.Speckle, 214, 196, 140, 8, 181)),
        new(BlockType.Gravel, "Gravel", new TileLook(TilePattern.Gravel, 132, 124, 118, 10, 191), sound: SoundMaterial.Sand),
        new(BlockType.Cactus, "Cactus", new TileLook(TilePattern.Speckle, 88, 150, 64, 14, 201), new TileLook(TilePattern.Bark, 72, 132, 52, 14, 202), new TileLook(TilePattern.Speckle, 88, 150, 64, 14, 201), Sound: SoundMaterial.Wood),
        new(BlockType.TallGrass, "Tall grass", new TileLook(TilePattern.Plant, 96, 160, 60, 18, 211), opaque: false, sound: SoundMaterial.Soil) { Shape = BlockShape.Cross, Body = BlockBody.Passable, OnGround = true },
        new(BlockType.RedFlower, "Red flower", new TileLook(TilePattern.Flower, 200, 40, 44, 12, 221), opaque: false, sound: SoundMaterial.Soil) { Shape = BlockShape.Cross, Body = BlockBody.Passable, OnGround = true },
        new(BlockType.YellowFlower, "Yellow flower", new TileLook(TilePattern.Flower, 236, 204, 52, 12, 231), opaque: false, sound: SoundMaterial.Soil) { Shape = BlockShape.Cross, Body = BlockBody.Passable, OnGround = true },
        new(BlockType.CoalOre, "Coal ore", new TileLook(TilePattern.Ore, 34, 32, 34, 22, 241)),
        new(BlockType.IronOre, "Iron ore", new TileLook(TilePattern.Ore, 200, 150, 112, 22, 251)),
        new(BlockType.GoldOre, "Gold ore", new TileLook(TilePattern.Ore, 236, 200, 60, 22, 261)),
        new(BlockType.DiamondOre, "Diamond ore", new TileLook(TilePattern.Ore, 110, 226, 230, 22, 271)),
        new(BlockType.Lamp, "Lamp", new TileLook(TilePattern.Speckle, 250, 222, 150, 10, 281), sound: SoundMaterial.Glass) { Light = 15 },
        new(BlockType.Torch, "Torch", new TileLook(TilePattern.Pane, 236, 170, 70, 10, 291), opaque: false, sound: SoundMaterial.Wood) { Shape = BlockShape.Cross, Body = BlockBody.Passable, Light = 14 },
    ];

    // Read by the mesher for every neighbouring cell, so a plain array.
    private static readonly bool[] OpaqueByCode = [.. All.Select(k => k.Opaque)];

    /// <summary>The see-through codes: faces behind them are drawn.</summary>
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

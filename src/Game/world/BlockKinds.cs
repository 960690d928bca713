/*
 * Holds the fixed list of block types and answers questions about a block code from it. The list's
 * position is the code, so the opacity, liquid and solid tables are built from it in list order
 * and read by plain indexing. Static initialisers run from top to bottom, so the tiles must stand
 * above the list and the list above the tables made from it. Codes outside the list get an answer
 * rather than an exception: a negative one is neither opaque, liquid nor solid, while one past the
 * end counts as opaque but not solid. Check compares the list with the templates and the atlas,
 * and throws at the first mismatch.
 */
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
    /// <summary>
    /// The named tiles must be initialised before All reads them. TileLook is a struct, so a tile
    /// moved below the list would be read there as all zeros, a black Speckle with no spread, and
    /// nothing would throw at that point.
    /// </summary>
    private static readonly TileLook StoneTile = new(TilePattern.Flecked, 125, 125, 128, 22, 11);
    /// <summary>
    /// Shared by every face of Soil and the bottom of Grass, so a change here alters both blocks.
    /// </summary>
    private static readonly TileLook SoilTile = new(TilePattern.Speckle, 121, 85, 58, 18, 21);
    private static readonly TileLook GrassTop = new(TilePattern.Speckle, 92, 156, 56, 20, 31);
    /// <summary>
    /// Repeats the colour, spread and seed of SoilTile and differs only in its pattern. Change the
    /// two together to keep the side of a grass block matched to the soil under it.
    /// </summary>
    private static readonly TileLook GrassSide = new(TilePattern.GrassSide, 121, 85, 58, 18, 21);
    private static readonly TileLook SandTile = new(TilePattern.Speckle, 220, 206, 158, 12, 41);
    private static readonly TileLook LogEnd = new(TilePattern.Rings, 176, 138, 86, 10, 71);
    /// <summary>
    /// Covers all of Planks and the top and bottom of Bookshelf. The bookshelf's side tile repeats
    /// this colour (168, 128, 78) and spread under its own pattern and seed, so it has to be
    /// changed by hand along with this one.
    /// </summary>
    private static readonly TileLook PlanksTile = new(TilePattern.Planks, 168, 128, 78, 10, 51);
    private static readonly TileLook BirchEnd = new(TilePattern.Rings, 214, 196, 148, 10, 521);

    /// <summary>Indexed by code: entry i has code i.</summary>
    public static IReadOnlyList<BlockKind> All { get; } =
    [
        new(BlockType.Stone, "Stone", StoneTile),
        new(BlockType.Soil, "Soil", SoilTile, sound: SoundMaterial.Soil),
        new(BlockType.Grass, "Grass", GrassTop, GrassSide, SoilTile, Sound: SoundMaterial.Soil),
        new(BlockType.Sand, "Sand", SandTile, sound: SoundMaterial.Sand),
        new(BlockType.Planks, "Planks", PlanksTile, sound: SoundMaterial.Wood),
        new(BlockType.Cobblestone, "Cobblestone", new TileLook(TilePattern.Cobbles, 118, 118, 120, 16, 61)),
        new(BlockType.Brick, "Brick", new TileLook(TilePattern.Bricks, 150, 68, 52, 12, 81)),
        new(BlockType.Log, "Log", LogEnd, new TileLook(TilePattern.Bark, 96, 72, 46, 12, 91), LogEnd, Sound: SoundMaterial.Wood),
        new(BlockType.Glass, "Glass", new TileLook(TilePattern.Pane, 214, 232, 240, 8, 101), opaque: false, sound: SoundMaterial.Glass),
        new(BlockType.Wool, "Wool", new TileLook(TilePattern.Weave, 176, 46, 46, 10, 111), sound: SoundMaterial.Soil),
        new(BlockType.Water, "Water", new TileLook(TilePattern.Water, 44, 92, 176, 6, 121), opaque: false, sound: SoundMaterial.None) { Body = BlockBody.Liquid, LightLoss = 2 },
        new(BlockType.Leaves, "Leaves", new TileLook(TilePattern.Leaves, 64, 122, 44, 14, 131), opaque: false, sound: SoundMaterial.Soil) { LightLoss = 1, Foliage = true },
        new(BlockType.ConiferLeaves, "Conifer leaves", new TileLook(TilePattern.Leaves, 40, 86, 56, 12, 141), opaque: false, sound: SoundMaterial.Soil) { LightLoss = 1, Foliage = true },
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
        new(BlockType.Lamp, "Lamp", new TileLook(TilePattern.Lantern, 250, 214, 130, 8, 281), sound: SoundMaterial.Glass) { Light = 15 },
        new(BlockType.Torch, "Torch", new TileLook(TilePattern.Torch, 240, 150, 48, 0, 291), opaque: false, sound: SoundMaterial.Wood) { Shape = BlockShape.Cross, Body = BlockBody.Passable, Light = 14 },
        Cloth(BlockType.WhiteWool, "White wool", 232, 232, 228, 301),
        Cloth(BlockType.OrangeWool, "Orange wool", 222, 124, 46, 311),
        Cloth(BlockType.MagentaWool, "Magenta wool", 184, 72, 176, 321),
        Cloth(BlockType.LightBlueWool, "Light blue wool", 104, 150, 214, 331),
        Cloth(BlockType.YellowWool, "Yellow wool", 228, 200, 52, 341),
        Cloth(BlockType.LimeWool, "Lime wool", 122, 188, 48, 351),
        Cloth(BlockType.PinkWool, "Pink wool", 222, 140, 164, 361),
        Cloth(BlockType.GreyWool, "Grey wool", 70, 72, 76, 371),
        Cloth(BlockType.LightGreyWool, "Light grey wool", 150, 150, 146, 381),
        Cloth(BlockType.CyanWool, "Cyan wool", 40, 134, 146, 391),
        Cloth(BlockType.PurpleWool, "Purple wool", 112, 52, 160, 401),
        Cloth(BlockType.BlueWool, "Blue wool", 50, 64, 156, 411),
        Cloth(BlockType.BrownWool, "Brown wool", 106, 70, 42, 421),
        Cloth(BlockType.GreenWool, "Green wool", 72, 98, 36, 431),
        Cloth(BlockType.BlackWool, "Black wool", 26, 26, 30, 441),
        new(BlockType.StoneBricks, "Stone bricks", new TileLook(TilePattern.Blocks, 124, 124, 126, 10, 451)),
        new(BlockType.MossyCobblestone, "Mossy cobblestone", new TileLook(TilePattern.MossyCobbles, 118, 118, 120, 16, 461)),
        new(BlockType.SmoothStone, "Smooth stone", new TileLook(TilePattern.Smooth, 162, 162, 164, 5, 471)),
        new(BlockType.PolishedStone, "Polished stone", new TileLook(TilePattern.Polished, 136, 134, 132, 5, 481)),
        new(BlockType.Bookshelf, "Bookshelf", PlanksTile, new TileLook(TilePattern.Books, 168, 128, 78, 10, 491), PlanksTile, Sound: SoundMaterial.Wood),
        new(BlockType.ConiferPlanks, "Conifer planks", new TileLook(TilePattern.Planks, 116, 82, 50, 10, 501), sound: SoundMaterial.Wood),
        new(BlockType.BirchPlanks, "Birch planks", new TileLook(TilePattern.Planks, 212, 190, 132, 10, 511), sound: SoundMaterial.Wood),
        new(BlockType.BirchLog, "Birch log", BirchEnd, new TileLook(TilePattern.BirchBark, 226, 222, 210, 8, 522), BirchEnd, Sound: SoundMaterial.Wood),
        new(BlockType.Clay, "Clay", new TileLook(TilePattern.Speckle, 158, 166, 178, 6, 531), sound: SoundMaterial.Soil),
        new(BlockType.Terracotta, "Terracotta", new TileLook(TilePattern.Speckle, 166, 94, 66, 5, 541)),
        new(BlockType.BlueGlass, "Blue glass", new TileLook(TilePattern.StainedPane, 70, 112, 204, 8, 551), opaque: false, sound: SoundMaterial.Glass),
        new(BlockType.GreenGlass, "Green glass", new TileLook(TilePattern.StainedPane, 76, 168, 88, 8, 561), opaque: false, sound: SoundMaterial.Glass),
    ];

    /// <summary>
    /// Gives the coloured wools the same weave, spread of 10 and sound as the plain Wool entry,
    /// which is written out in the list; only colour and seed vary. The defaults leave them opaque,
    /// solid cubes. It runs while All is still being built, so it must not read All or the tables
    /// below it.
    /// </summary>
    private static BlockKind Cloth(BlockType code, string name, byte r, byte g, byte b, int seed) =>
        new(code, name, new TileLook(TilePattern.Weave, r, g, b, 10, seed), sound: SoundMaterial.Soil);

    // Read by the mesher for every neighbouring cell, so a plain array.
    private static readonly bool[] OpaqueByCode = [.. All.Select(k => k.Opaque)];

    /// <summary>
    /// Built in list order, so element i answers for code i only while entry i has code i. Water,
    /// at 10, is the one true element.
    /// </summary>
    private static readonly bool[] LiquidByCode = [.. All.Select(k => k.Body == BlockBody.Liquid)];

    /// <summary>
    /// Follows Body and not opacity: glass is see-through yet true here, while water, the plants
    /// and the torch are false. The templates set their colliders' Solid flag from the same Body
    /// value, so the two agree.
    /// </summary>
    private static readonly bool[] SolidByCode = [.. All.Select(k => k.Body == BlockBody.Solid)];

    /// <summary>The see-through codes: faces behind them are drawn.</summary>
    public static int[] SeeThrough { get; } = [.. All.Where(k => !k.Opaque).Select(k => k.Value)];

    /// <summary>
    /// Also one more than the highest code, as codes run from 0 without gaps: 55 kinds have codes 0
    /// to 54.
    /// </summary>
    public static int Count => All.Count;

    /// <summary>
    /// The cast to uint turns a negative code into a huge number, so one comparison tests both
    /// ends: Air, -1, becomes 4294967295 and fails. The lookups below use the same test.
    /// </summary>
    public static bool IsKnown(int code) => (uint)code < (uint)All.Count;

    /// <summary>Whether a cell of this code hides the faces that touch it: air does not, nor do see-through blocks.</summary>
    public static bool IsOpaque(int code) => (uint)code < (uint)OpaqueByCode.Length ? OpaqueByCode[code] : code >= 0;

    /// <summary>Whether a neighbour of this code leaves a block's face open to view: air or a see-through block.</summary>
    public static bool IsClear(int code) => code == (int)BlockType.Air || (code >= 0 && !IsOpaque(code));

    /// <summary>Whether a neighbour of this code gives a block of the type an object: clear, and not the type's own see-through kind.</summary>
    public static bool Opens(int type, int neighbour) => neighbour != type && IsClear(neighbour);

    /// <summary>Whether a cell of this code is a liquid: no block object, no collider, and the ray passes it.</summary>
    public static bool IsLiquid(int code) => (uint)code < (uint)LiquidByCode.Length && LiquidByCode[code];

    /// <summary>Whether a body stops at a cell of this code: its object's collider is solid (a code without a template has no object).</summary>
    public static bool IsSolid(int code) => (uint)code < (uint)SolidByCode.Length && SolidByCode[code];

    /// <summary>
    /// Gives a name for any int: 3 yields "Sand", while -1 and 55 yield "block -1" and "block 55".
    /// </summary>
    public static string NameOf(int code) => IsKnown(code) ? All[code].Name : "block " + Int(code);

    /// <summary>
    /// Fails with the code's name when a code has no template of its name, no look in the atlas, or
    /// a look whose tile was never painted.
    /// </summary>
    public static void Check(IReadOnlyList<Template?> templates, CubeAtlas atlas)
    {
        // Walks the list and not the templates, so templates beyond the last kind go unnoticed.
        for (var code = 0; code < All.Count; code++)
        {
            var kind = All[code];
            var what = "block type " + Int(code) + " (" + kind.Name + ")";
            // Tested first because the steps below use the position as the code. Were Sand put
            // third, at position 2, the message would read "block type 2 (Sand) is listed under
            // code 3".
            if (kind.Value != code)
            {
                throw new InvalidOperationException(what + " is listed under code " + Int(kind.Value));
            }

            // The bounds test must come before the indexing. A short list, a null entry and a
            // template with another name all fail with the same message; comparing names exactly,
            // case included, catches templates that are present but in the wrong order.
            if (code >= templates.Count || templates[code] is not { } template || template.Name != kind.Name)
            {
                throw new InvalidOperationException(what + " has no template");
            }

            // Asked before GetLook, so that a missing look is reported with the block's code and
            // name.
            if (!atlas.HasLook(code))
            {
                throw new InvalidOperationException(what + " has no look in the block atlas");
            }

            var look = atlas.GetLook(code);
            // A tile that serves several faces is tested once for each of them.
            foreach (var tile in new[] { look.Top, look.Side, look.Bottom })
            {
                if (!Painted(atlas, tile))
                {
                    throw new InvalidOperationException(what + " uses atlas tile " + Int(tile) + ", which was never painted");
                }
            }
        }
    }

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same under every system
    /// locale.
    /// </summary>
    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One pixel that is not fully clear is enough. Tiles such as panes and plants are clear in
    /// many places, so the scan goes on until it meets a painted pixel.
    /// </summary>
    private static bool Painted(CubeAtlas atlas, int tile)
    {
        // Tiles are numbered row by row, so the remainder gives the column and the quotient the
        // row. With 8 columns and 16-pixel tiles, tile 10 would start at x 32, y 16.
        var x0 = tile % atlas.Columns * CubeAtlas.TileSize;
        var y0 = tile / atlas.Columns * CubeAtlas.TileSize;
        for (var y = 0; y < CubeAtlas.TileSize; y++)
        {
            for (var x = 0; x < CubeAtlas.TileSize; x++)
            {
                // Pixels lie row after row, four bytes each, and the last of the four is tested.
                // In an atlas 128 pixels wide, pixel (32, 16) would be read at (16 · 128 + 32) · 4
                // + 3 = 8323.
                if (atlas.Pixels[((((y0 + y) * atlas.Width) + x0 + x) * 4) + 3] != 0)
                {
                    return true;
                }
            }
        }

        return false;
    }
}

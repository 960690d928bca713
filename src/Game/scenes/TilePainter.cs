/*
 * Turns a TileLook into the pixels of one atlas tile. Paint chooses a painter by pattern, first
 * from its switch and then from the Painters table, and hands it the look's colour, spread and
 * seed. The painters here walk the tile pixel by pixel, work out a brightness offset and write it
 * through Set. Their variation comes from Hash, mostly by way of Grain, and depends only on
 * coordinates and seed, so the same look paints the same tile each time. Nothing is kept between
 * calls, but where one painter draws over another, their order matters.
 */
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Scenes;

/// <summary>
/// Paints one 16 × 16 atlas tile from a small hash, by pattern. Patterns that repeat across a
/// merged face (planks, bricks, cobbles) line up at the tile's edges.
/// </summary>
internal static partial class TilePainter
{
    /// <summary>
    /// The painters here cut the tile by fixed numbers, such as boards of four rows, bricks of
    /// eight pixels and a ring centre at 7.5, so they rely on this being 16.
    /// </summary>
    private const int Size = CubeAtlas.TileSize;

    /// <summary>
    /// Fixed colours, used whatever the look's own colour is: grass for the fringe, bark for the
    /// rim of a log end, mortar between bricks.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Grass = (92, 156, 56);
    private static readonly (byte R, byte G, byte B) Bark = (96, 72, 46);
    private static readonly (byte R, byte G, byte B) Mortar = (178, 172, 160);

    /// <summary>
    /// The one signature the table can hold; a painter that takes no spread is wrapped in a lambda
    /// that drops it.
    /// </summary>
    private delegate void Painter(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed);

    // The patterns that came after the first ten, each painted by a file of its kind: nature, building blocks, light.
    private static readonly Dictionary<TilePattern, Painter> Painters = new()
    {
        [TilePattern.Leaves] = LeafCluster,
        [TilePattern.Water] = Ripples,
        [TilePattern.Plant] = Blades,
        [TilePattern.Flower] = (atlas, tile, colour, _, seed) => Bloom(atlas, tile, colour, seed),
        [TilePattern.Ore] = OreFlecks,
        [TilePattern.Snow] = SnowGrain,
        [TilePattern.Gravel] = Pebbles,
        [TilePattern.Lantern] = Lantern,
        [TilePattern.Torch] = (atlas, tile, colour, _, seed) => TorchFlame(atlas, tile, colour, seed),
        [TilePattern.Blocks] = DressedBlocks,
        [TilePattern.MossyCobbles] = MossyCobbles,
        [TilePattern.Smooth] = Smooth,
        [TilePattern.Polished] = Polished,
        [TilePattern.Books] = Books,
        [TilePattern.BirchBark] = BirchBark,
        [TilePattern.StainedPane] = (atlas, tile, colour, _, seed) => StainedPane(atlas, tile, colour, seed),
    };

    /// <summary>
    /// A pattern found in neither the switch nor the table throws before any pixel is written. The
    /// switch is asked first, so a table entry for a pattern named there would not be reached.
    /// </summary>
    public static void Paint(CubeAtlas atlas, int tile, TileLook look)
    {
        var colour = (look.R, look.G, look.B);
        switch (look.Pattern)
        {
            case TilePattern.Speckle:
                Speckle(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Flecked:
                // Speckle writes every pixel, so it has to come first; run after Flecks, it would
                // paint over them.
                Speckle(atlas, tile, colour, look.Spread, look.Seed);
                // A few dark flecks make stone read as stone rather than grey paint.
                Flecks(atlas, tile, colour, look.Seed + 1);
                break;
            case TilePattern.GrassSide:
                Speckle(atlas, tile, colour, look.Spread, look.Seed);
                // Covers only the top rows, so the speckled ground below stays as painted.
                Fringe(atlas, tile, look.Seed + 10);
                break;
            case TilePattern.Planks:
                Planks(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Cobbles:
                Cobbles(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Bricks:
                Bricks(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Bark:
                BarkFurrows(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Rings:
                Rings(atlas, tile, colour, look.Spread, look.Seed);
                break;
            case TilePattern.Pane:
                Pane(atlas, tile, colour, look.Seed);
                break;
            case TilePattern.Weave:
                Weave(atlas, tile, colour, look.Spread, look.Seed);
                break;
            default:
                if (!Painters.TryGetValue(look.Pattern, out var paint))
                {
                    throw new ArgumentOutOfRangeException(nameof(look), look.Pattern, "no painter for this tile pattern");
                }

                paint(atlas, tile, colour, look.Spread, look.Seed);
                break;
        }
    }

    private static void Speckle(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // One brightness offset per pixel, with a little hue wobble, like coarse grain.
                var shift = Grain(x, y, seed, spread);
                // From -3 to 3, added to red and taken from blue: a positive wobble warms the
                // pixel, a negative one cools it, and green keeps the plain shift.
                var wobble = (int)(Hash(x, y, seed + 1) % 7u) - 3;
                Set(atlas, tile, x, y, colour, shift + wobble, shift, shift - wobble);
            }
        }
    }

    private static void Flecks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // About one pixel in nine. The fleck is worked out from the base colour, not from
                // the pixel already there, so it replaces the grain instead of darkening it.
                if (Hash(x, y, seed) % 9u == 0u)
                {
                    Set(atlas, tile, x, y, colour, -38, -38, -36);
                }
            }
        }
    }

    /// <summary>Grass over the top rows of a side tile, hanging down unevenly from column to column.</summary>
    private static void Fringe(CubeAtlas atlas, int tile, int seed)
    {
        for (var x = 0; x < Size; x++)
        {
            // Three to five rows, drawn once per column, which makes the lower edge ragged.
            var depth = 3 + (int)(Hash(x, 0, seed + 7) % 3u);
            for (var y = 0; y < depth; y++)
            {
                var shift = (int)(Hash(x, y, seed) % 41u) - 20;
                Set(atlas, tile, x, y, Grass, shift, shift, shift);
            }
        }
    }

    /// <summary>Four boards of four rows, a dark gap under each and one butt joint per board.</summary>
    private static void Planks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            var board = y / 4;
            var boardShift = (int)(Hash(board, 0, seed + 2) % 17u) - 8;
            // Steps of seven plus a draw of 0 to 4 keep the joints of touching boards apart, even
            // from board 3 to board 0 of the tile below. Board 3 with a draw of 2 gives 23, which
            // wraps to column 7.
            var joint = (int)((board * 7) + (Hash(board, 1, seed + 3) % 5u)) % Size;
            for (var x = 0; x < Size; x++)
            {
                // Grain runs along the board: the same offset over a short run of pixels.
                var streak = Grain(x / 3, y, seed, spread);
                var shift = boardShift + streak;
                // One test for both, so a pixel where the gap and the joint cross is darkened
                // once, not twice.
                if (y % 4 == 3 || x == joint)
                {
                    shift -= 42;
                }

                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>Rounded stones of a few shades between dark joints, tiling at the edges.</summary>
    private static void Cobbles(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        const int Stones = 7;
        Span<float> px = stackalloc float[Stones];
        Span<float> py = stackalloc float[Stones];
        for (var i = 0; i < Stones; i++)
        {
            // Stone centres lie on a grid of eighths of a pixel, from 0 to 15.875: a remainder of
            // 100 becomes 12.5.
            px[i] = Hash(i, 0, seed) % (uint)(Size * 8) / 8f;
            py[i] = Hash(i, 1, seed) % (uint)(Size * 8) / 8f;
        }

        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Finds the closest centre, whose stone owns the pixel, and the distance to the
                // runner-up, which tells how near the pixel is to a border.
                var nearest = float.MaxValue;
                var second = float.MaxValue;
                var owner = 0;
                for (var i = 0; i < Stones; i++)
                {
                    var d = WrappedDistance(x + 0.5f, y + 0.5f, px[i], py[i]);
                    if (d < nearest)
                    {
                        // The old nearest must move down before it is overwritten, or the
                        // runner-up would be lost.
                        second = nearest;
                        nearest = d;
                        owner = i;
                    }
                    else if (d < second)
                    {
                        second = d;
                    }
                }

                // The first part hangs on the owner alone, so a whole stone shares one shade from
                // -20 to 20; the halved grain varies it by pixel.
                var shift = ((int)(Hash(owner, 2, seed) % 41u) - 20) + (Grain(x, y, seed + 4, spread) / 2);
                // Near a border the two distances are almost equal. Distances of 3.0 and 3.6 make
                // a joint, 2.0 and 5.0 the face of a stone. The joint drops shade and grain for
                // one flat dark tone.
                if (second - nearest < 1.1f)
                {
                    shift = -46;
                }

                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>Bricks of eight by four pixels in offset rows, with light mortar between.</summary>
    private static void Bricks(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            var row = y / 4;
            var offset = row % 2 == 0 ? 0 : 4;
            for (var x = 0; x < Size; x++)
            {
                // The remainder joins the cut brick of an offset row across the tile's edge: x 0
                // to 3 gives column 0, 4 to 11 gives 1, and 12 to 15 gives 2, which wraps to 0 and
                // so takes the same shade.
                var column = ((x + offset) / 8) % 2;
                if (y % 4 == 3 || (x + offset) % 8 == 7)
                {
                    Set(atlas, tile, x, y, Mortar, Grain(x, y, seed + 5, 6), Grain(x, y, seed + 5, 6), Grain(x, y, seed + 5, 6));
                    continue;
                }

                var shift = ((int)(Hash(row, column, seed) % 25u) - 12) + Grain(x, y, seed, spread);
                // Green and blue move half as far as red, so bricks differ in redness as well as
                // brightness.
                Set(atlas, tile, x, y, colour, shift, shift / 2, shift / 2);
            }
        }
    }

    /// <summary>Bark: dark furrows running up the trunk, wandering a pixel now and then.</summary>
    private static void BarkFurrows(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Depends on the row band only, so three rows at a time step sideways together by
                // -1, 0 or 1.
                var wander = (int)(Hash(0, y / 3, seed + 6) % 3u) - 1;
                // Adding Size keeps the left side from going negative: x 0 with a wander of -1
                // reads column 15.
                var column = (x + wander + Size) % Size;
                var furrow = Hash(column, 0, seed) % 4u == 0u;
                // Grain is read at the shifted column, so it wanders along with the furrow, and y
                // / 2 stretches it into upright streaks.
                var shift = Grain(column, y / 2, seed + 1, spread) + (furrow ? -30 : 0);
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>The cut end of a log: growth rings around the centre inside a rim of bark.</summary>
    private static void Rings(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x - 7.5f;
                var dy = y - 7.5f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var grain = Grain(x, y, seed, spread) / 2;
                // The second test takes the outermost pixels on each side, 7.5 from the centre;
                // the first rounds the corners. Pixel (1, 4) lies about 7.4 out and becomes bark,
                // while (1, 5), at about 7.0, stays wood.
                if (r > 7.2f || Math.Max(Math.Abs(dx), Math.Abs(dy)) > 6.9f)
                {
                    Set(atlas, tile, x, y, Bark, grain, grain, grain);
                    continue;
                }

                // Each ring is about 1.1 pixels wide, even ones plain and odd ones dark: a radius
                // of 2 gives 1.8, cut to 1, so dark.
                var ring = (int)(r * 0.9f) % 2 == 0 ? 0 : -26;
                Set(atlas, tile, x, y, colour, ring + grain, ring + grain, ring + grain);
            }
        }
    }

    /// <summary>Glass: a light frame and two short streaks; everything else is clear and cut out when drawn.</summary>
    private static void Pane(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var edge = x == 0 || y == 0 || x == Size - 1 || y == Size - 1;
                var streak = (x - y == 4 && x is >= 6 and <= 9) || (x - y == 7 && x is >= 11 and <= 13);
                if (edge || streak)
                {
                    // The frame falls 8 to 22 below the base colour, while the streaks stand 18
                    // above it.
                    var shift = edge ? (int)(Hash(x, y, seed) % 15u) - 22 : 18;
                    Set(atlas, tile, x, y, colour, shift, shift, shift);
                }
                else
                {
                    // Clear pixels are written too, so nothing painted earlier in this tile shows
                    // through.
                    atlas.SetPixel(tile, x, y, colour.Item1, colour.Item2, colour.Item3, 0);
                }
            }
        }
    }

    /// <summary>Cloth: soft grain over a fine two-pixel weave.</summary>
    private static void Weave(CubeAtlas atlas, int tile, (byte R, byte G, byte B) colour, int spread, int seed)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // A checker of two-pixel squares; it repeats every four pixels, so it carries on
                // unbroken into the next tile.
                var thread = ((x / 2) + (y / 2)) % 2 == 0 ? 8 : -8;
                var shift = thread + Grain(x, y, seed, spread);
                Set(atlas, tile, x, y, colour, shift, shift, shift);
            }
        }
    }

    /// <summary>
    /// Measures the shorter way round on each axis, as if opposite edges touched: from 15.5 to 0.5
    /// is 1, not 15. This lets a cobble cross the edge. Both points must lie within the tile.
    /// </summary>
    private static float WrappedDistance(float x, float y, float cx, float cy)
    {
        var dx = MathF.Abs(x - cx);
        var dy = MathF.Abs(y - cy);
        dx = MathF.Min(dx, Size - dx);
        dy = MathF.Min(dy, Size - dy);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }

    /// <summary>
    /// Gives -spread to spread, both ends included, and 0 when spread is 0. With a spread of 6, a
    /// hash of 20 leaves 7 of 13 and yields 1. The spread must not be negative.
    /// </summary>
    private static int Grain(int x, int y, int seed, int spread) => (int)(Hash(x, y, seed) % (uint)((2 * spread) + 1)) - spread;

    private static void Set(CubeAtlas atlas, int tile, int x, int y, (byte R, byte G, byte B) colour, int dr, int dg, int db) =>
        atlas.SetPixel(tile, x, y, Clamp(colour.R + dr), Clamp(colour.G + dg), Clamp(colour.B + db));

    /// <summary>
    /// Overflow is part of the mixing, hence unchecked, which also lets negative input wrap. The
    /// shifts fold high bits into the low ones that the callers' small remainders use. Changing any
    /// constant changes the look of the tiles.
    /// </summary>
    private static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = ((uint)x * 374761393u) + ((uint)y * 668265263u) + ((uint)seed * 2246822519u);
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>
    /// Limits before narrowing, since a bare cast would wrap: 260 would turn into 4, a bright
    /// channel gone dark.
    /// </summary>
    private static byte Clamp(int value) => (byte)Math.Clamp(value, 0, 255);
}

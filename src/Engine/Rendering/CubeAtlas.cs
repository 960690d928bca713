namespace Cubestead.Engine;

/// <summary>The atlas tiles a look uses on the top, the four sides and the bottom of a cube.</summary>
public readonly record struct CubeLookTiles(int Top, int Side, int Bottom);

/// <summary>
/// Square tiles of <see cref="TileSize"/> pixels in one RGBA image, laid out in rows of
/// <see cref="Columns"/> tiles, and the tiles of each cube look.
/// </summary>
public sealed class CubeAtlas
{
    public const int TileSize = 16;

    /// <summary>Tiles travel to the shader as one byte per vertex.</summary>
    public const int MaxTiles = 256;

    private const int MaxColumns = 16;

    // A filled hole is the leaves behind it, in their shade.
    private const float HoleShade = 0.6f;

    private readonly List<CubeLookTiles> looks = [];
    private readonly List<LookForm> forms = [];

    public CubeAtlas(int tileCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tileCount, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(tileCount, MaxTiles);
        TileCount = tileCount;
        Columns = Math.Min(tileCount, MaxColumns);
        Rows = (tileCount + Columns - 1) / Columns;
        Pixels = new byte[Width * Height * 4];
    }

    public int TileCount { get; }

    public int Columns { get; }

    public int Rows { get; }

    public int Width => Columns * TileSize;

    public int Height => Rows * TileSize;

    /// <summary>RGBA bytes, row by row from the top of the image.</summary>
    public byte[] Pixels { get; }

    public int LookCount => looks.Count;

    public void SetPixel(int tile, int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tile);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(tile, TileCount);
        if ((uint)x >= TileSize || (uint)y >= TileSize)
        {
            throw new ArgumentOutOfRangeException(nameof(x), "pixel outside the tile");
        }

        var px = ((tile % Columns) * TileSize) + x;
        var py = ((tile / Columns) * TileSize) + y;
        var at = ((py * Width) + px) * 4;
        Pixels[at] = r;
        Pixels[at + 1] = g;
        Pixels[at + 2] = b;
        Pixels[at + 3] = a;
    }

    /// <summary>Defines the next look (looks are numbered from 0 in the order they are added).</summary>
    public int AddLook(int top, int side, int bottom)
    {
        CheckTile(top);
        CheckTile(side);
        CheckTile(bottom);
        looks.Add(new CubeLookTiles(top, side, bottom));
        forms.Add(LookForm.Cube);
        return looks.Count - 1;
    }

    public bool HasLook(int look) => (uint)look < (uint)looks.Count;

    /// <summary>Draws a look as two upright quads crossed through the cell's centre, seen from both sides, like a plant.</summary>
    public void SetCross(int look) => forms[look] |= LookForm.Cross;

    /// <summary>
    /// Draws a look see-through in part, blended over what lies behind it after everything that is
    /// not. The faces that look into it are detail: far off, the look is drawn opaque and those faces are left out.
    /// </summary>
    public void SetTranslucent(int look) => forms[look] |= LookForm.Translucent;

    /// <summary>
    /// Shades a look flat, like foliage: its faces, and the faces that look into it, take the light of the
    /// one cell in front at every corner and no corner shading. Ragged, speckled crowns hide a soft
    /// gradient anyway, and unshaded faces merge into far fewer quads. The faces that look into it are
    /// detail: far off, foliage is drawn filled in (see <see cref="FoliageFilled"/>) and those faces are left out.
    /// </summary>
    public void SetFoliage(int look) => forms[look] |= LookForm.Foliage;

    /// <summary>Marks a look as small detail, such as a plant, that a draw may leave out at a distance.</summary>
    public void SetDetail(int look) => forms[look] |= LookForm.Detail;

    public bool IsCross(int look) => HasLook(look) && (forms[look] & LookForm.Cross) != 0;

    public bool IsTranslucent(int look) => HasLook(look) && (forms[look] & LookForm.Translucent) != 0;

    public bool IsFoliage(int look) => HasLook(look) && (forms[look] & LookForm.Foliage) != 0;

    public bool IsDetail(int look) => HasLook(look) && (forms[look] & LookForm.Detail) != 0;

    /// <summary>
    /// A copy of the pixels with the holes in foliage's tiles filled in a darker shade of the colour
    /// painted there, for crowns far off: a hole there is a pixel or less across and would only
    /// flicker, and what it shows is left out. Every other tile is as painted.
    /// </summary>
    public byte[] FoliageFilled()
    {
        var pixels = (byte[])Pixels.Clone();
        var tiles = new HashSet<int>();
        for (var look = 0; look < looks.Count; look++)
        {
            if ((forms[look] & LookForm.Foliage) != 0)
            {
                tiles.UnionWith([looks[look].Top, looks[look].Side, looks[look].Bottom]);
            }
        }

        foreach (var tile in tiles)
        {
            for (var y = 0; y < TileSize; y++)
            {
                var row = ((((tile / Columns) * TileSize) + y) * Width) + ((tile % Columns) * TileSize);
                for (var at = row * 4; at < (row + TileSize) * 4; at += 4)
                {
                    if (pixels[at + 3] < 128)
                    {
                        pixels[at] = (byte)(pixels[at] * HoleShade);
                        pixels[at + 1] = (byte)(pixels[at + 1] * HoleShade);
                        pixels[at + 2] = (byte)(pixels[at + 2] * HoleShade);
                        pixels[at + 3] = 255;
                    }
                }
            }
        }

        return pixels;
    }

    /// <summary>The tile drawn on every face of a look the atlas does not define, or null to draw such cubes not at all.</summary>
    public int? PlaceholderTile
    {
        get;
        set
        {
            if (value is { } tile)
            {
                CheckTile(tile);
            }

            field = value;
        }
    }

    /// <summary>Whether a cube of this look is drawn: a defined look, or any other look of 0 and above when there is a placeholder.</summary>
    public bool Draws(int look) => HasLook(look) || (look >= 0 && PlaceholderTile is not null);

    /// <summary>The look's tiles, or the placeholder's on every face for a look that <see cref="Draws"/> but the atlas lacks.</summary>
    public CubeLookTiles TilesOf(int look) =>
        HasLook(look) ? looks[look] : PlaceholderTile is { } tile ? new CubeLookTiles(tile, tile, tile) : looks[look];

    public CubeLookTiles GetLook(int look) => looks[look];

    private void CheckTile(int tile)
    {
        if ((uint)tile >= (uint)TileCount)
        {
            throw new ArgumentOutOfRangeException(nameof(tile), tile, "no such tile in the atlas");
        }
    }

    [Flags]
    private enum LookForm : byte
    {
        Cube = 0,
        Cross = 1,
        Translucent = 2,
        Foliage = 4,
        Detail = 8,
    }
}

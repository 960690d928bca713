/*
 * Paints three tiles in one colour with a clear pixel in two of them, marks only the first tile's
 * look as foliage, and compares the filled copy with the atlas byte by byte.
 */
namespace Cubestead.Engine.Tests.Rendering;

public sealed class CubeAtlasTests
{
    [Fact]
    public void Filling_foliage_makes_only_its_holes_solid_and_darker()
    {
        // Tile 0 is leaves and tile 1 glass, each with one clear pixel; tile 2 is whole.
        var atlas = new CubeAtlas(3);
        for (var tile = 0; tile < 3; tile++)
        {
            for (var y = 0; y < CubeAtlas.TileSize; y++)
            {
                for (var x = 0; x < CubeAtlas.TileSize; x++)
                {
                    atlas.SetPixel(tile, x, y, 100, 200, 50, tile < 2 && (x, y) == (3, 5) ? (byte)0 : (byte)255);
                }
            }
        }

        atlas.SetFoliage(atlas.AddLook(0, 0, 0));
        atlas.AddLook(1, 1, 1);
        atlas.AddLook(2, 2, 2);

        var filled = atlas.FoliageFilled();

        // Byte offset of pixel (3, 5) in tile 0: five full rows and three pixels, at four bytes
        // each.
        var hole = ((5 * atlas.Width) + 3) * 4;
        var changed = Enumerable.Range(0, filled.Length).Where(i => filled[i] != atlas.Pixels[i]).ToArray();
        // The list of changed bytes must be just these four, which also shows that the glass
        // tile's hole stayed clear.
        Assert.Equal(Enumerable.Range(hole, 4), changed);
        Assert.Equal(255, filled[hole + 3]);
        Assert.All(Enumerable.Range(hole, 3), i => Assert.InRange(filled[i], 1, atlas.Pixels[i] - 1));
    }
}

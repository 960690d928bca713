namespace Cubestead.Engine.Tests.Rendering;

public sealed class CubeMesherLightTests
{
    private static byte Shown(int level) => (byte)MathF.Round(255f * LightLevels.Brightness(level));

    // Three cubes in a row under sky light of 15, 9 and 3 above them.
    private sealed class Row : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => y == 0 && z == 0 && x is >= 0 and <= 2;

        public int LightAt(int x, int y, int z) => (x <= 0 ? 15 : x == 1 ? 9 : 3) << 4;
    }

    [Theory]
    // Smooth: a corner takes the mean of the four cells above it, so neighbouring faces meet without a step.
    [InlineData(true, -0.5f, 15)]
    [InlineData(true, 0.5f, 12)]
    [InlineData(true, 1.5f, 6)]
    [InlineData(true, 2.5f, 3)]
    // Flat: every corner of a face takes the one cell in front of it.
    [InlineData(false, -0.5f, 15)]
    [InlineData(false, 0.5f, 15, 9)]
    [InlineData(false, 1.5f, 9, 3)]
    [InlineData(false, 2.5f, 3)]
    public void Top_corners_carry_the_sky_light_of_the_cells_around_them_or_of_their_own_face(bool smooth, float x, params int[] levels)
    {
        var mesh = new CubeMesh();
        var mesher = new CubeMesher { SmoothLight = smooth };
        mesher.Build([new CubeCell(0, 0, 0, 0), new CubeCell(1, 0, 0, 0), new CubeCell(2, 0, 0, 0)], new Row(), CellSet.Atlas(), mesh);

        var part = mesh[0];
        var tops = Enumerable.Range(0, part.VertexCount / 4).Where(q => Enumerable.Range(q * 4, 4).All(v => part.Position(v).Y == 0.5f)).ToList();
        // Different light keeps the faces apart: merging them would smear one face's light over the others.
        Assert.Equal(3, tops.Count);
        var shown = tops.SelectMany(q => Enumerable.Range(q * 4, 4)).Where(v => part.Position(v).X == x).Select(v => part.Colors[(v * 4) + 1]).Distinct().Order();
        Assert.Equal(levels.Select(Shown).Order(), shown);
        // No block gives light here: blue shows level 0 everywhere.
        Assert.All(tops.SelectMany(q => Enumerable.Range(q * 4, 4)), v => Assert.Equal(Shown(0), part.Colors[(v * 4) + 2]));
    }

    // A plant's cell holds a sky level and a block level of its own; nothing around it is opaque.
    private sealed class Lit(int sky, int block) : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => false;

        public int LightAt(int x, int y, int z) => (sky << 4) | block;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 0)]
    [InlineData(0, 14)]
    [InlineData(6, 11)]
    public void A_cross_takes_the_light_of_its_own_cell(int sky, int block)
    {
        var atlas = CellSet.Atlas();
        var cross = atlas.AddLook(3, 2, 1);
        atlas.SetCross(cross);
        var mesh = new CubeMesh();
        new CubeMesher().Build([new CubeCell(0, 0, 0, cross)], new Lit(sky, block), atlas, mesh);

        var part = mesh[0];
        Assert.True(part.VertexCount > 0);
        // A plant in a dark cave is dark, and one beside a lamp glows: it never shines on its own.
        Assert.All(Enumerable.Range(0, part.VertexCount), v => Assert.Equal(Shown(sky), part.Colors[(v * 4) + 1]));
        Assert.All(Enumerable.Range(0, part.VertexCount), v => Assert.Equal(Shown(block), part.Colors[(v * 4) + 2]));
    }

    // A see-through crown cell of look 1 on an opaque block, against a wall behind them (z = 1), in
    // sky light that falls off east of x = 0.
    private sealed class Crown : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => (x, y, z) == (0, 0, 0) || z == 1;

        public int SeeThroughAt(int x, int y, int z) => (x, y, z) == (0, 1, 0) ? 1 : -1;

        public int LightAt(int x, int y, int z) => (x <= 0 ? 15 : 9) << 4;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Foliage_and_the_faces_seen_through_it_are_shaded_flat(bool foliage)
    {
        var atlas = CellSet.Atlas();
        if (foliage)
        {
            atlas.SetFoliage(1);
        }

        var mesh = new CubeMesh();
        new CubeMesher().Build([new CubeCell(0, 0, 0, 0), new CubeCell(0, 1, 0, 1)], new Crown(), atlas, mesh);

        var part = mesh[0];
        // The crown's faces, and the block's top that looks into the crown; the wall and the light
        // east of them shade those corners unevenly unless the crown is foliage.
        var faces = Enumerable.Range(0, part.VertexCount / 4)
            .Where(q => Enumerable.Range(q * 4, 4).All(v => part.Position(v).Y >= 0.5f))
            .Select(q => Enumerable.Range(q * 4, 4).Select(v => (part.Colors[v * 4], part.Colors[(v * 4) + 1])).Distinct().Count())
            .ToList();
        Assert.Equal(5, faces.Count);
        if (foliage)
        {
            Assert.All(faces, corners => Assert.Equal(1, corners));
        }
        else
        {
            Assert.Contains(faces, corners => corners > 1);
        }
    }
}

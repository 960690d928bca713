/*
 * Meshes small hand-made worlds with CubeMesher and checks the resulting quads: which faces exist,
 * how they merge, wind, darkens at corners, carry tiles and split into parts. Most tests build a
 * set of opaque cells and a list of cubes, mesh them, and read the result back through Quads.
 * Cubes are centred on whole coordinates, so a face lies at a half: the top of a cube at y = 0 is
 * at 0.5. In the vertex colours, the first byte is read as corner light and the fourth as tile
 * number.
 */
using System.Numerics;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class CubeMesherTests
{
    /// <summary>
    /// Reads each run of four vertices as one quad whose corners go round in order, so corners 1
    /// and 3 are both next to corner 0. The normal comes from that corner order and not from the
    /// indices; Winding looks at those. First counts within the quad's own part, so it may be used
    /// with mesh[0] only while the quad lies in that part.
    /// </summary>
    private static IEnumerable<(Vector3 Normal, Vector3[] Corners, int First)> Quads(CubeMesh mesh)
    {
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh[p];
            for (var q = 0; q < part.VertexCount / 4; q++)
            {
                var corners = Enumerable.Range(0, 4).Select(i => part.Position((q * 4) + i)).ToArray();
                var edge1 = corners[1] - corners[0];
                var edge2 = corners[3] - corners[0];
                var normal = Vector3.Normalize(Vector3.Cross(edge1, edge2));
                yield return (normal, corners, q * 4);
            }
        }
    }

    /// <summary>
    /// A merged pair is one box: 6 quads, 12 triangles. An unmerged pair has twelve faces less the
    /// two that touch: 10 quads, 20 triangles. The negative rows guard the rounding: -1 belongs to
    /// the brick below 0, and -33 and -32 to different bricks, which division that rounds towards
    /// zero would get wrong for -1 and 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 1, 0, 0, 12)]
    [InlineData(-3, 0, -7, -2, 0, -7, 12)]
    [InlineData(-1, 5, 3, 0, 5, 3, 20)]
    [InlineData(31, 2, 0, 32, 2, 0, 20)]
    [InlineData(4, 31, 4, 4, 32, 4, 20)]
    [InlineData(7, 1, -33, 7, 1, -32, 20)]
    public void No_face_between_two_opaque_cubes(int ax, int ay, int az, int bx, int by, int bz, int triangles)
    {
        // Pairs across a brick border (at multiples of 16) are meshed apart, so their sides do not merge.
        var opacity = new CellSet((ax, ay, az), (bx, by, bz));
        var mesh = CellSet.Mesh(opacity, new CubeCell(ax, ay, az, 0), new CubeCell(bx, by, bz, 0));

        // The midpoint of the two centres lies on the shared face, and the axis is that face's
        // normal. A quad lies in the shared plane when all four corners give a dot product of
        // zero.
        var between = (new Vector3(ax, ay, az) + new Vector3(bx, by, bz)) / 2f;
        var axis = new Vector3(bx - ax, by - ay, bz - az);
        foreach (var (_, corners, _) in Quads(mesh))
        {
            Assert.False(corners.All(c => Vector3.Dot(c - between, axis) == 0f), "a face lies between the two cubes");
        }

        // Within a brick, two cubes in a row make one box of six faces.
        Assert.Equal(triangles, mesh.TriangleCount);
    }

    [Fact]
    public void A_cross_is_two_diagonal_quads_seen_from_both_sides_and_hides_no_neighbour_face()
    {
        var atlas = CellSet.Atlas();
        var cross = atlas.AddLook(3, 2, 1);
        atlas.SetCross(cross);
        // The cube beside the cross keeps all six faces: the cross's cell is not opaque.
        var opacity = new CellSet((1, 0, 0));
        var mesh = new CubeMesh();
        new CubeMesher().Build([new CubeCell(0, 0, 0, cross), new CubeCell(1, 0, 0, 0)], opacity, atlas, mesh);

        var quads = Quads(mesh).ToList();
        // Cube faces have a normal along one axis; only the diagonal quads have both an x and a z
        // part.
        var plant = quads.Where(q => MathF.Abs(q.Normal.X) > 0.1f && MathF.Abs(q.Normal.Z) > 0.1f).ToList();
        Assert.Equal(4, plant.Count);
        Assert.Equal(6, quads.Count - plant.Count);
        // The cube's side towards the plant, which an opaque neighbour would have hidden.
        Assert.Contains(quads, q => q.Corners.All(c => c.X == 0.5f));
        foreach (var (normal, corners, first) in plant)
        {
            // Upright through the centre, corner to corner of the cell, with the cross's side tile.
            Assert.Equal(0f, normal.Y, 1e-5f);
            // The cell is centred on the origin, so a zero here puts the plane through the cell's
            // centre. Corners 0 and 1 span the quad's width, which is the diagonal of a unit
            // square.
            Assert.Equal(0f, Vector3.Dot(normal, corners[0]), 1e-5f);
            Assert.Equal(MathF.Sqrt(2f), Vector2.Distance(new(corners[0].X, corners[0].Z), new(corners[1].X, corners[1].Z)), 1e-5f);
            Assert.Equal(2, mesh[0].Colors[(first * 4) + 3]);
        }

        // Each plane twice, wound both ways, so culling keeps one of them whichever side is seen.
        foreach (var plane in plant.GroupBy(q => MathF.Sign(q.Normal.X * q.Normal.Z)))
        {
            // The sign of x times z tells the two diagonals apart and stays the same when a normal
            // is flipped, so both copies of a plane fall into one group.
            Assert.Equal(2, plane.Count());
            Assert.Equal(2, plane.Select(q => Winding(mesh, q.First)).Distinct().Count());
        }
    }

    [Fact]
    public void Faces_of_a_translucent_look_go_to_parts_of_their_own_with_none_between_two_of_its_cubes()
    {
        var atlas = CellSet.Atlas();
        var water = atlas.AddLook(3, 3, 3);
        atlas.SetTranslucent(water);
        var opacity = new Pool(water, (0, 0, 0), (1, 0, 0));
        var mesh = new CubeMesh();
        new CubeMesher().Build([new CubeCell(0, 0, 0, water), new CubeCell(1, 0, 0, water), new CubeCell(0, -1, 0, 0)], opacity, atlas, mesh);

        var parts = Enumerable.Range(0, mesh.PartCount).Select(p => mesh[p]).ToList();
        var translucent = parts.Where(p => p.Translucent).SelectMany(p => Enumerable.Range(0, p.VertexCount / 4).Select(q => (Part: p, First: q * 4))).ToList();
        // The pool's six merged faces (its bottom over the stone is hidden), the stone's six in the solid parts.
        Assert.Equal(6, translucent.Count);
        // The stone keeps its top as well, because the water above it is not opaque.
        Assert.Equal(6, parts.Where(p => !p.Translucent).Sum(p => p.VertexCount / 4));
        Assert.All(translucent, q => Assert.Equal(3, q.Part.Colors[(q.First * 4) + 3]));
        // The two water cells meet at x = 0.5, where a face would show as a wall inside the pool.
        Assert.DoesNotContain(translucent, q => Enumerable.Range(0, 4).All(i => q.Part.Position(q.First + i).X == 0.5f));
    }

    // The sign of the first triangle's turn seen along the quad's corner normal.
    private static int Winding(CubeMesh mesh, int first)
    {
        var part = mesh[0];
        // Finds the first index that points into this quad, then rounds down to the start of its
        // triangle: position 7 gives 6. The search covers part 0 alone, so the quad has to be in
        // it.
        var index = part.Indices.ToArray().Select((v, i) => (v, i)).First(p => p.v >= first && p.v < first + 4).i / 3 * 3;
        var a = part.Position(part.Indices[index]);
        var b = part.Position(part.Indices[index + 1]);
        var c = part.Position(part.Indices[index + 2]);
        var corners = Enumerable.Range(0, 4).Select(i => part.Position(first + i)).ToArray();
        var normal = Vector3.Cross(corners[1] - corners[0], corners[3] - corners[0]);
        // A result of 1 means the triangle turns the same way as the corners, -1 the opposite way.
        return MathF.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), normal));
    }

    [Fact]
    public void Buried_cube_gets_one_face_towards_the_only_open_neighbour()
    {
        // The cube itself and five of its six neighbours; only (0, 1, 0) above is left open.
        var opacity = new CellSet((0, 0, 0), (1, 0, 0), (-1, 0, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1));
        var mesh = CellSet.Mesh(opacity, new CubeCell(0, 0, 0, 1));

        var quad = Assert.Single(Quads(mesh));
        Assert.All(quad.Corners, c => Assert.Equal(0.5f, c.Y));
        // The top tile of look 1.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(1, mesh[0].Colors[(i * 4) + 3]));
    }

    /// <summary>
    /// The cells are those above the cube that touch its top corner at (0.5, 0.5, 0.5): (1, 1, 0)
    /// and (0, 1, 1) beside it and (1, 1, 1) diagonally. One filled cell gives 0.66 whichever it
    /// is, one side with the diagonal 0.42. With both sides filled the light is 0.20, and the
    /// diagonal makes no more difference.
    /// </summary>
    public static TheoryData<(int, int, int)[], float> CornerCases => new()
    {
        { [], 1.00f },
        { [(1, 1, 0)], 0.66f },
        { [(1, 1, 1)], 0.66f },
        { [(1, 1, 0), (1, 1, 1)], 0.42f },
        { [(1, 1, 0), (0, 1, 1)], 0.20f },
        { [(1, 1, 0), (0, 1, 1), (1, 1, 1)], 0.20f },
    };

    [Theory]
    [MemberData(nameof(CornerCases))]
    public void Top_corner_darkens_with_its_three_neighbours((int, int, int)[] neighbours, float light)
    {
        var opacity = new CellSet((0, 0, 0));
        foreach (var (x, y, z) in neighbours)
        {
            opacity.Add(x, y, z);
        }

        var mesh = CellSet.Mesh(opacity, new CubeCell(0, 0, 0, 0));

        var part = mesh[0];
        // Three faces meet at this position, each with a vertex of its own, so the position alone
        // is not enough. Clearing the low two bits of v gives the first vertex of its quad, for
        // example 6 gives 4, and that quad must be the top one.
        var corner = Enumerable.Range(0, part.VertexCount)
            .Where(v => part.Position(v) == new Vector3(0.5f, 0.5f, 0.5f))
            .Single(v => Quads(mesh).Any(q => q.First == (v & ~3) && q.Corners.All(c => c.Y == 0.5f)));
        // The light is stored as a rounded byte: 0.66 becomes 168 and 0.20 becomes 51.
        Assert.Equal((byte)MathF.Round(255f * light), part.Colors[corner * 4]);
        // The far corner of the same face is untouched.
        var far = Enumerable.Range(corner & ~3, 4).Single(v => part.Position(v) == new Vector3(-0.5f, 0.5f, -0.5f));
        Assert.Equal(255, part.Colors[far * 4]);
    }

    [Fact]
    public void Faces_wind_counter_clockwise_from_outside_in_mirrored_space()
    {
        // Negating z turns counter-clockwise into clockwise, so triangles that pass here wind the
        // other way in the mesh's own coordinates. The cube stands away from the origin, which is
        // why outward is measured from its mirrored centre.
        var mesh = CellSet.Mesh(new CellSet((3, 4, 5)), new CubeCell(3, 4, 5, 0));
        var part = mesh[0];
        var centre = Mirror(new Vector3(3, 4, 5));
        // Six faces of two triangles with three indices each.
        Assert.Equal(36, part.IndexCount);
        for (var t = 0; t < part.IndexCount; t += 3)
        {
            var a = Mirror(part.Position(part.Indices[t]));
            var b = Mirror(part.Position(part.Indices[t + 1]));
            var c = Mirror(part.Position(part.Indices[t + 2]));
            var outward = ((a + b + c) / 3f) - centre;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, "triangle " + (t / 3) + " faces inwards");
        }

        static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    }

    [Fact]
    public void Flat_field_merges_into_one_top_and_one_quad_per_side_with_the_tile_repeated()
    {
        var opacity = new CellSet();
        var cubes = new List<CubeCell>();
        for (var x = -6; x <= 9; x++)
        {
            for (var z = -6; z <= 9; z++)
            {
                // Solid ground below the field, so only the top and the rim stay.
                opacity.Add(x, -1, z);
                // The ground reaches beyond the 4 by 4 field on every side, so the lower corners
                // along each side see the same filled cells and are shaded alike. Uneven shading
                // there would keep the side faces from merging into one quad.
                if (x is >= 0 and < 4 && z is >= 0 and < 4)
                {
                    opacity.Add(x, 0, z);
                    cubes.Add(new CubeCell(x, 0, z, 1));
                }
            }
        }

        var mesh = CellSet.Mesh(opacity, [.. cubes]);

        var quads = Quads(mesh).ToList();
        // One top and four sides; the bottoms rest on opaque ground, which is not in the cube list
        // and so gets no faces.
        Assert.Equal(5, quads.Count);
        var top = Assert.Single(quads, q => q.Corners.All(c => c.Y == 0.5f));
        // Each vertex has two texture coordinates, so a quad's eight start at twice its first
        // vertex. A maximum of 4 means the tile repeats once per cell instead of being stretched
        // over the field.
        var uvs = Enumerable.Range(top.First * 2, 8).Select(i => mesh[0].TexCoords[i]).ToArray();
        Assert.Equal(4f, uvs.Max());
        Assert.Equal(0f, uvs.Min());
    }

    [Fact]
    public void Faces_of_different_looks_or_occlusion_stay_apart()
    {
        // Two cubes of different looks side by side, and a wall over one end of a row of three.
        var looks = CellSet.Mesh(new CellSet((0, 0, 0), (1, 0, 0)), new CubeCell(0, 0, 0, 0), new CubeCell(1, 0, 0, 1));
        // Two tops and two bottoms: the looks differ, so neither pair merges.
        Assert.Equal(4, Quads(looks).Count(q => q.Corners.All(c => c.Y == 0.5f) || q.Corners.All(c => c.Y == -0.5f)));

        // The cell at (3, 1, 0) stands above and beside the last cube and darkens the near corners
        // of its top. That top stays alone while the other two merge, which makes two.
        var wall = new CellSet((0, 0, 0), (1, 0, 0), (2, 0, 0), (3, 1, 0));
        var row = CellSet.Mesh(wall, new CubeCell(0, 0, 0, 0), new CubeCell(1, 0, 0, 0), new CubeCell(2, 0, 0, 0));
        var tops = Quads(row).Where(q => q.Corners.All(c => c.Y == 0.5f)).ToList();
        Assert.Equal(2, tops.Count);
    }

    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.7)]
    [InlineData(3, 0.3)]
    [InlineData(4, 0.9)]
    [InlineData(5, 0.6)]
    public void Merged_faces_are_lit_exactly_as_the_unit_faces_they_replace(int seed, double density)
    {
        // The seed fixes the cells, so a failing row fails again with the same world. About a
        // quarter of the cubes get look 1, which puts borders between looks in the way of merging.
        var random = new Random(seed);
        var opacity = new CellSet();
        var cubes = new List<CubeCell>();
        for (var x = -3; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                for (var z = -2; z < 5; z++)
                {
                    if (random.NextDouble() < density)
                    {
                        opacity.Add(x, y, z);
                        cubes.Add(new CubeCell(x, y, z, random.Next(4) == 0 ? 1 : 0));
                    }
                }
            }
        }

        var merged = new CubeMesh();
        var single = new CubeMesh();
        var mesher = new CubeMesher();
        mesher.Build([.. cubes], opacity, CellSet.Atlas(), merged);
        // Without a single merge, both meshes would be alike and the comparison below would prove
        // nothing.
        Assert.True(mesher.MergedFaces > 0, "nothing merged: the case shows nothing");
        mesher.MergeFaces = false;
        mesher.Build([.. cubes], opacity, CellSet.Atlas(), single);
        Assert.Equal(0, mesher.MergedFaces);
        // The comparison below reads colours from part 0, so the merged quads have to fit in one
        // part.
        Assert.Equal(1, merged.PartCount);

        var quads = Quads(merged).ToList();
        var area = quads.Sum(q => (q.Corners[1] - q.Corners[0]).Length() * (q.Corners[3] - q.Corners[0]).Length());
        var units = Quads(single).ToList();
        // Every unit face has area 1, so the merged area must equal their count. Together with the
        // single cover found for each face below, this rules out gaps, overlaps and surplus area.
        Assert.Equal(units.Count, area, 3);
        foreach (var unit in units)
        {
            // Opposite corners average to the middle of the face, half a cell from its edges, so
            // it cannot fall on the border between two merged quads.
            var centre = (unit.Corners[0] + unit.Corners[2]) / 2f;
            var cover = Assert.Single(quads, q => q.Normal == unit.Normal && Covers(q.Corners, centre));
            for (var i = 0; i < 4; i++)
            {
                var expected = single[0].Colors[(unit.First + i) * 4];
                // Corner light is compared at the unit face's own corners, which may lie inside
                // the merged quad, hence the interpolation. The tile number is the same at all
                // corners and is compared directly.
                Assert.Equal(expected, LightAt(merged[0], cover.Corners, cover.First, unit.Corners[i]), 3);
                Assert.Equal(single[0].Colors[((unit.First + i) * 4) + 3], merged[0].Colors[((cover.First + i) * 4) + 3]);
            }
        }

        static bool Covers(Vector3[] c, Vector3 p)
        {
            var (s, t) = Along(c, p);
            // The point must lie in the quad's plane, give or take rounding, and strictly inside
            // its edges.
            return MathF.Abs(Vector3.Dot(p - c[0], Vector3.Normalize(Vector3.Cross(c[1] - c[0], c[3] - c[0])))) < 1e-4f
                && s is > 0f and < 1f && t is > 0f and < 1f;
        }

        // The quad's light is constant along every way it was merged, so interpolating its corners gives what the GPU draws.
        static float LightAt(CubeMeshPart part, Vector3[] c, int first, Vector3 p)
        {
            var (s, t) = Along(c, p);
            float L(int corner) => part.Colors[(first + corner) * 4];
            // Blends along the edge from corner 0 to 1 and the opposite one from 3 to 2, then
            // between the two results.
            var near = L(0) + ((L(1) - L(0)) * s);
            var far = L(3) + ((L(2) - L(3)) * s);
            return near + ((far - near) * t);
        }

        static (float S, float T) Along(Vector3[] c, Vector3 p)
        {
            var u = c[1] - c[0];
            var v = c[3] - c[0];
            // Projects the point on the two edges at corner 0 as fractions of their length: 1.5
            // along an edge of 4 gives 0.375.
            return (Vector3.Dot(p - c[0], u) / u.LengthSquared(), Vector3.Dot(p - c[0], v) / v.LengthSquared());
        }
    }

    [Fact]
    public void Side_faces_put_the_top_row_of_their_tile_at_the_top()
    {
        var mesh = CellSet.Mesh(new CellSet((0, 0, 0)), new CubeCell(0, 0, 0, 1));
        var part = mesh[0];
        foreach (var (_, corners, first) in Quads(mesh).Where(q => q.Normal.Y == 0f))
        {
            for (var i = 0; i < 4; i++)
            {
                var t = part.TexCoords[((first + i) * 2) + 1];
                // The cube is centred on the origin, so a positive y means an upper corner. The
                // second texture coordinate is 0 there and 1 below, which keeps the tile upright.
                Assert.Equal(corners[i].Y > 0f ? 0f : 1f, t);
            }

            Assert.Equal(2, part.Colors[(first * 4) + 3]);
        }
    }

    [Fact]
    public void Large_groups_split_into_parts_within_the_vertex_limit()
    {
        var opacity = new CellSet();
        var cubes = new List<CubeCell>();
        for (var i = 0; i < 10; i++)
        {
            // Spread out so that nothing merges: 6 quads each.
            opacity.Add(i * 2, 0, 0);
            cubes.Add(new CubeCell(i * 2, 0, 0, 0));
        }

        // A limit of 50 leaves room for twelve whole quads, or 48 vertices. The ten cubes make 60
        // quads, which fill five parts.
        var mesh = new CubeMesh(verticesPerPart: 50);
        new CubeMesher().Build([.. cubes], opacity, CellSet.Atlas(), mesh);

        Assert.Equal(10 * 6 * 2, mesh.TriangleCount);
        Assert.Equal(5, mesh.PartCount);
        for (var p = 0; p < mesh.PartCount; p++)
        {
            Assert.InRange(mesh[p].VertexCount, 4, 48);
            // Indices count from the start of their own part, so none may reach past its vertices.
            Assert.All(mesh[p].Indices.ToArray(), i => Assert.InRange(i, 0, mesh[p].VertexCount - 1));
        }

        Assert.Equal(new Vector3(-0.5f), mesh.BoundsMin);
        // The last cube is at x = 18 and reaches half a cell further; the bounds cover all five
        // parts together.
        Assert.Equal(new Vector3(18.5f, 0.5f, 0.5f), mesh.BoundsMax);
    }

    /// <summary>See-through cells of one look over a single opaque cell below the first.</summary>
    private sealed class Pool(int look, params (int X, int Y, int Z)[] cells) : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => (x, y, z) == (0, -1, 0);

        /// <summary>
        /// Returns the look for a pool cell and -1 for any other. As IsOpaque is false for the
        /// pool's cells, this answer is what lets the mesher drop the face between two of them.
        /// </summary>
        public int SeeThroughAt(int x, int y, int z) => cells.Contains((x, y, z)) ? look : -1;
    }
}

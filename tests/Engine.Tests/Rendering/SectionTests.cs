using System.Numerics;
using CsCheck;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class SectionTests
{
    private const int PlusX = 0;
    private const int MinusX = 1;
    private const int PlusY = 2;
    private const int MinusY = 3;
    private const int PlusZ = 4;
    private const int MinusZ = 5;

    private static readonly Gen<float> EyeX = Coordinate(-30, 30);
    private static readonly Gen<float> EyeY = Coordinate(-15, 32);
    private static readonly Gen<float> EyeZ = Coordinate(0, 56);

    [Fact]
    public void Each_pair_of_faces_has_a_bit_of_its_own_read_either_way_round()
    {
        var bits = new HashSet<ushort>();
        for (var a = 0; a < CubeSection.Directions; a++)
        {
            Assert.False(SectionLinks.Open.Links(a, a), "face " + a + " links itself");
            for (var b = a + 1; b < CubeSection.Directions; b++)
            {
                var links = SectionLinks.Closed.With((1 << a) | (1 << b));
                Assert.True(bits.Add(links.Bits), "pair " + a + "," + b + " shares a bit");
                for (var c = 0; c < CubeSection.Directions; c++)
                {
                    for (var d = 0; d < CubeSection.Directions; d++)
                    {
                        var same = (c == a && d == b) || (c == b && d == a);
                        Assert.True(same == links.Links(c, d), "pair " + a + "," + b + " read as " + c + "," + d);
                    }
                }
            }
        }

        Assert.Equal(15, bits.Count);
        Assert.Equal(SectionLinks.Open, SectionLinks.Closed.With(0b111111));
        Assert.Equal(SectionLinks.Closed, SectionLinks.Closed.With(1 << PlusY));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_section_all_clear_is_open_and_one_all_solid_closed(bool clear)
    {
        var cells = new ClearCells(clear);
        Assert.Equal(clear ? SectionLinks.Open : SectionLinks.Closed, new SectionFlood().Links(new CubeSection(-1, 2, 3), cells));
    }

    [Theory]
    [InlineData(MinusX, PlusY)]
    [InlineData(PlusZ, MinusY)]
    [InlineData(MinusZ, PlusX)]
    public void An_l_shaped_tunnel_links_only_the_two_faces_it_opens_onto(int from, int to)
    {
        // Off the origin and below zero, so the section's cells are found where it lies.
        var section = new CubeSection(-1, 2, 3);
        var cells = new ClearCells(false);
        Tunnel(cells, section, from);
        Tunnel(cells, section, to);

        Assert.Equal(Linked((from, to)), new SectionFlood().Links(section, cells));
    }

    [Fact]
    public void Pockets_that_touch_only_at_an_edge_do_not_link_each_others_faces()
    {
        var section = new CubeSection(0, -1, 0);
        var cells = new ClearCells(false);
        // From -X to +X along one row, and from +Y down to the row then off to +Z, one cell
        // diagonally over it: the two pockets share an edge, never a face.
        for (var i = 0; i < CubeSection.Size; i++)
        {
            cells.Add(section, i, 5, 5);
        }

        for (var i = 6; i < CubeSection.Size; i++)
        {
            cells.Add(section, 8, i, 6);
            cells.Add(section, 8, 6, i);
        }

        // A dent from -Z reaches no other face and links nothing.
        for (var i = 0; i < 5; i++)
        {
            cells.Add(section, 12, 12, i);
        }

        Assert.Equal(Linked((MinusX, PlusX), (PlusY, PlusZ)), new SectionFlood().Links(section, cells));
    }

    [Theory]
    [InlineData(-0.6f, -1)]
    [InlineData(-0.4f, 0)]
    [InlineData(15.4f, 0)]
    [InlineData(15.6f, 1)]
    [InlineData(-16.4f, -1)]
    [InlineData(-16.6f, -2)]
    public void A_point_is_in_the_section_of_the_cell_it_lies_in(float at, int section)
    {
        Assert.Equal(new CubeSection(section, section, section), CubeSection.Of(new Vector3(at)));
    }

    // Sections of CaveWorld: the eye's, the one looked for, and whether it is seen.
    [Theory]
    [InlineData(1, 2, 0, 3, 0, 0, false)]
    [InlineData(1, 2, 0, 3, 1, 0, true)]
    [InlineData(1, 2, 0, 0, 0, 0, true)]
    [InlineData(1, 2, 0, 2, 0, 0, true)]
    [InlineData(1, 2, 0, 1, 0, 0, false)]
    [InlineData(0, 1, 0, 2, 0, 0, true)]
    [InlineData(0, 1, 0, 2, 1, 0, false)]
    [InlineData(1, 0, 0, 2, 1, 0, true)]
    [InlineData(1, 0, 0, 0, 1, 0, true)]
    [InlineData(1, 2, 0, 9, 9, 9, true)]
    public void The_walk_sees_what_a_straight_line_through_linked_faces_can_reach(int ex, int ey, int ez, int tx, int ty, int tz, bool seen)
    {
        // From the air over the middle, the tunnel's middle lies only past a shaft to one side and
        // back, and the far shaft seen from the near one only down, along and up again: a line
        // of sight cannot turn back. A section not told of is seen.
        var walk = CaveWorld();

        walk.Walk(Centre(new CubeSection(ex, ey, ez)));

        Assert.Equal(seen, walk.Sees(new CubeSection(tx, ty, tz)));
    }

    [Fact]
    public void With_the_eye_in_a_section_not_told_of_nothing_is_hidden()
    {
        var walk = CaveWorld();
        var sealedCave = new CubeSection(3, 0, 0);
        walk.Walk(Centre(new CubeSection(1, 2, 0)));
        Assert.False(walk.Sees(sealedCave));

        // Over the top of the known sections, where the walk cannot start.
        walk.Walk(Centre(new CubeSection(1, 12, 0)));

        Assert.True(walk.Sees(sealedCave));
    }

    [Theory]
    [InlineData(MinusX, true)]
    [InlineData(MinusY, true)]
    [InlineData(PlusX, false)]
    public void A_section_reached_two_ways_is_walked_on_from_either_way_in(int linkedIn, bool seen)
    {
        // Two open sections lead from the eye's into a bend, one through its -X face and one
        // through its -Y face; the bend opens onto +Z from at most one of them. Whichever is
        // reached first, the section past the bend is in sight along the other.
        var walk = new SectionWalk();
        walk.Add(new CubeSection(0, 0, 0), SectionLinks.Open);
        walk.Add(new CubeSection(1, 0, 0), SectionLinks.Open);
        walk.Add(new CubeSection(0, 1, 0), SectionLinks.Open);
        walk.Add(new CubeSection(1, 1, 0), Linked((linkedIn, PlusZ)));
        walk.Add(new CubeSection(1, 1, 1), SectionLinks.Closed);

        walk.Walk(Centre(new CubeSection(0, 0, 0)));

        Assert.Equal(seen, walk.Sees(new CubeSection(1, 1, 1)));
    }

    [Fact]
    public void Runs_cover_the_opaque_quads_once_by_section_and_facing_and_keep_every_front_face_the_eye_can_see()
    {
        var mesh = VariedMesh();
        Assert.True(mesh.PartCount >= 3, "the set fits one part: the split between parts goes untried");

        var runs = mesh.Runs.ToArray();
        Assert.True(runs.Select(r => r.Section).Distinct().Count() >= 12, "the set spans too few sections");
        Assert.Contains(runs, r => r.Facing >= CubeSection.Directions);
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var own = runs.Where(r => r.Part == p).ToList();
            if (mesh[p].Translucent)
            {
                Assert.Empty(own);
                continue;
            }

            // Laid end to end from the first index to the last, and by facing within the part.
            var at = 0;
            foreach (var run in own.OrderBy(r => r.FirstIndex))
            {
                Assert.Equal(at, run.FirstIndex);
                Assert.Equal(0, run.IndexCount % 6);
                at += run.IndexCount;
            }

            Assert.Equal(mesh[p].IndexCount, at);
            Assert.Equal(own.Select(r => r.Facing).Order(), own.Select(r => r.Facing));
        }

        var triangles = new List<(CubeMeshRun Run, Vector3 Corner, Vector3 Outward)>();
        foreach (var run in runs)
        {
            var part = mesh[run.Part];
            for (var i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i += 3)
            {
                var a = part.Position(part.Indices[i]);
                var b = part.Position(part.Indices[i + 1]);
                var c = part.Position(part.Indices[i + 2]);
                foreach (var corner in (ReadOnlySpan<Vector3>)[a, b, c])
                {
                    if (Vector3.Clamp(corner, run.Section.Min, run.Section.Max) != corner)
                    {
                        Assert.Fail(corner + " lies outside " + run.Section);
                    }
                }

                var outward = Outward(a, b, c);
                if (Vector3.Dot(outward, Direction(run.Facing)) < 0.999f)
                {
                    Assert.Fail("a quad facing " + outward + " in a run facing " + run.Facing);
                }

                triangles.Add((run, a, outward));
            }
        }

        var facing = triangles;
        var culled = 0;
        SeededSample.Run(Gen.Select(EyeX, EyeY, EyeZ, (x, y, z) => new Vector3(x, y, z)), 200, eye =>
        {
            foreach (var (run, corner, outward) in facing)
            {
                if (!run.Section.CanFace(run.Facing, eye))
                {
                    culled++;
                    if (Vector3.Dot(outward, eye - corner) > 0f)
                    {
                        Assert.Fail("a face towards the eye at " + corner + " is left out of " + run.Section + " facing " + run.Facing);
                    }
                }
            }
        });

        Assert.True(culled > 0, "no eye left out any face: the check shows nothing");
    }

    // A crown cell of foliage (look 1, see-through) on a block, with open air all round.
    private sealed class Crown : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => (x, y, z) == (0, 0, 0);

        public int SeeThroughAt(int x, int y, int z) => (x, y, z) == (0, 1, 0) ? 1 : -1;
    }

    [Fact]
    public void Faces_seen_only_through_foliage_and_the_sides_of_plants_are_detail_that_faces_as_it_would_otherwise()
    {
        var atlas = CellSet.Atlas();
        atlas.SetFoliage(1);
        var plant = atlas.AddLook(3, 2, 1);
        atlas.SetCross(plant);
        atlas.SetDetail(plant);
        var torch = atlas.AddLook(3, 2, 1);
        atlas.SetCross(torch);
        var mesh = new CubeMesh();
        new CubeMesher().Build([new(0, 0, 0, 0), new(0, 1, 0, 1), new(2, 0, 0, plant), new(4, 0, 0, torch)], new Crown(), atlas, mesh);

        var detail = new List<Vector3>();
        var plain = new List<Vector3>();
        var part = mesh[0];
        foreach (var run in mesh.Runs)
        {
            var facing = CubeSection.IsDetail(run.Facing) ? run.Facing - CubeSection.DetailFacings : run.Facing;
            for (var i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i += 6)
            {
                var corners = Enumerable.Range(i, 6).Select(k => part.Position(part.Indices[k])).ToArray();
                Assert.True(Vector3.Dot(Outward(corners[0], corners[1], corners[2]), Direction(facing)) > 0.999f, "a quad at " + corners[0] + " faces away from its run");
                (CubeSection.IsDetail(run.Facing) ? detail : plain).Add(corners.Distinct().Aggregate(Vector3.Add) / 4f);
            }
        }

        // The block's top looks into the crown; the plant's four sides are detail, the torch's are not.
        Assert.Equal([new Vector3(0f, 0.5f, 0f)], detail.Where(c => c.X < 1f));
        Assert.Equal(4, detail.Count(c => c.X == 2f));
        Assert.Equal(5, detail.Count);
        // The block's four sides and bottom, the crown's top and sides, the torch's four sides.
        Assert.Equal(14, plain.Count);
        Assert.Equal(4, plain.Count(c => c.X == 4f));
    }

    [Fact]
    public void Faces_seen_only_through_water_are_detail_and_keep_their_corner_shading()
    {
        // A floor block under a water cell, with a wall block beside the water.
        var atlas = CellSet.Atlas();
        atlas.SetTranslucent(1);
        var mesh = new CubeMesh();
        new CubeMesher().Build([new(0, 0, 0, 0), new(0, 1, 0, 1), new(1, 1, 0, 0)], new Pond(), atlas, mesh);

        var detail = new List<Vector3>();
        var floorTopShades = new HashSet<byte>();
        foreach (var run in mesh.Runs)
        {
            var part = mesh[run.Part];
            for (var i = run.FirstIndex; i < run.FirstIndex + run.IndexCount; i += 6)
            {
                var vertices = Enumerable.Range(i, 6).Select(k => (int)part.Indices[k]).Distinct().ToArray();
                var centre = vertices.Select(part.Position).Aggregate(Vector3.Add) / 4f;
                if (CubeSection.IsDetail(run.Facing))
                {
                    Assert.False(part.Translucent, "the water's own face at " + centre + " is detail");
                    detail.Add(centre);
                }

                if (centre == new Vector3(0f, 0.5f, 0f))
                {
                    Assert.Equal(CubeSection.Detail(PlusY), run.Facing);
                    floorTopShades.UnionWith(vertices.Select(v => part.Colors[v * 4]));
                }
            }
        }

        // The floor's top and the wall's side look into the water; the wall's other faces and the floor's sides do not.
        Assert.Equal([new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0f)], detail.Order(Comparer<Vector3>.Create((a, b) => a.X.CompareTo(b.X))));
        // Unlike foliage, water leaves the corner shading on: the wall darkens the floor's corners beside it.
        Assert.Equal(2, floorTopShades.Count);
    }

    // Look 1 is water here: a see-through cell over a block, beside a wall.
    private sealed class Pond : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => (x, y, z) is (0, 0, 0) or (1, 1, 0);

        public int SeeThroughAt(int x, int y, int z) => (x, y, z) == (0, 1, 0) ? 1 : -1;
    }

    [Fact]
    public void A_column_mesh_links_its_sections_closed_under_the_box_open_over_it_and_by_its_caves_within()
    {
        var (snapshot, section) = Column(boxX: -17, width: CubeSection.Size + 2);
        var mesh = new CubeMesh();
        new CubeMesher().Build(snapshot, CellSet.Atlas(), mesh);

        CubeSectionLinks[] expected =
        [
            new(section with { Y = 0 }, SectionLinks.Closed),
            new(section with { Y = 1 }, Linked((MinusX, PlusZ))),
            new(section with { Y = 2 }, Linked((PlusY, PlusX))),
            new(section with { Y = 3 }, SectionLinks.Open),
        ];
        Assert.Equal(expected, mesh.Sections.ToArray());
    }

    [Theory]
    [InlineData(-16, CubeSection.Size + 2)]
    [InlineData(-17, CubeSection.Size)]
    public void A_box_off_the_section_grid_gives_no_links(int boxX, int width)
    {
        // Its cells would not be the column's: links from them could hide what is in sight.
        var (snapshot, _) = Column(boxX, width);
        var mesh = new CubeMesh();
        new CubeMesher().Build(snapshot, CellSet.Atlas(), mesh);

        Assert.False(mesh.IsEmpty);
        Assert.Empty(mesh.Sections.ToArray());
    }

    /// <summary>
    /// Air over a rock layer with a shaft down at x = 0 and x = 2, a tunnel under the rock joining
    /// the shafts' feet, and at x = 3 a clear pocket sealed in by rock.
    /// </summary>
    private static SectionWalk CaveWorld()
    {
        var walk = new SectionWalk();
        for (var x = 0; x < 4; x++)
        {
            walk.Add(new CubeSection(x, 2, 0), SectionLinks.Open);
            walk.Add(new CubeSection(x, 1, 0), x is 0 or 2 ? Linked((PlusY, MinusY)) : SectionLinks.Closed);
        }

        walk.Add(new CubeSection(0, 0, 0), Linked((PlusY, PlusX)));
        walk.Add(new CubeSection(1, 0, 0), Linked((MinusX, PlusX)));
        walk.Add(new CubeSection(2, 0, 0), Linked((MinusX, PlusY)));
        walk.Add(new CubeSection(3, 0, 0), SectionLinks.Open);
        return walk;
    }

    /// <summary>
    /// The column at section x = -1, z = 2, 64 cells high, its box from y = 20 to 47 all rock but
    /// for an L-shaped tunnel from -X to +Z in the second section and a shaft from the top down
    /// and off to +X, with a sealed bubble beside it, in the third.
    /// </summary>
    private static (CubeSnapshot Snapshot, CubeSection Section) Column(int boxX, int width)
    {
        var section = new CubeSection(-1, 0, 2);
        var x0 = section.X * CubeSection.Size;
        var z0 = section.Z * CubeSection.Size;
        var clear = new HashSet<(int, int, int)>();
        for (var i = 0; i < 10; i++)
        {
            clear.Add((x0 + i, 24, z0 + 5));
        }

        for (var i = 5; i < CubeSection.Size; i++)
        {
            clear.Add((x0 + 9, 24, z0 + i));
        }

        for (var i = 8; i < CubeSection.Size; i++)
        {
            clear.Add((x0 + 8, 32 + i, z0 + 8));
            clear.Add((x0 + i, 40, z0 + 8));
        }

        clear.Add((x0 + 3, 36, z0 + 3));

        var snapshot = new CubeSnapshot();
        snapshot.SetBox(boxX, 20, z0 - 1, width, 28, CubeSection.Size + 2);
        for (var x = boxX; x < boxX + width; x++)
        {
            for (var y = 20; y < 48; y++)
            {
                for (var z = z0 - 1; z <= z0 + CubeSection.Size; z++)
                {
                    if (!clear.Contains((x, y, z)))
                    {
                        snapshot.SetOpaque(x, y, z);
                    }
                }
            }
        }

        // One cube in the top layer, so the mesh is not empty.
        snapshot.AddCube(new CubeCell(x0 + 4, 47, z0 + 12, 0));
        snapshot.ColumnHeight = 64;
        return (snapshot, section);
    }

    /// <summary>
    /// Cubes strewn over 4 by 2 by 3 sections, opaque, crossed and translucent, meshed into parts
    /// small enough that the runs go on from one part into the next.
    /// </summary>
    private static CubeMesh VariedMesh()
    {
        var atlas = CellSet.Atlas();
        var cross = atlas.AddLook(3, 2, 1);
        atlas.SetCross(cross);
        var water = atlas.AddLook(3, 3, 3);
        atlas.SetTranslucent(water);
        var random = new Random(11);
        var opacity = new CellSet();
        var cubes = new List<CubeCell>();
        for (var x = -18; x < 18; x++)
        {
            for (var y = -4; y < 20; y++)
            {
                for (var z = 12; z < 44; z++)
                {
                    // Denser low down, so there is ground with faces hidden as well as lone cubes.
                    if (random.NextDouble() < (y < 6 ? 0.6 : 0.12))
                    {
                        var look = random.Next(10) switch
                        {
                            0 => cross,
                            1 => water,
                            < 5 => 1,
                            _ => 0,
                        };
                        if (look < 2)
                        {
                            opacity.Add(x, y, z);
                        }

                        cubes.Add(new CubeCell(x, y, z, look));
                    }
                }
            }
        }

        var mesh = new CubeMesh(verticesPerPart: 6000);
        new CubeMesher().Build([.. cubes], opacity, atlas, mesh);
        return mesh;
    }

    private static Gen<float> Coordinate(int low, int high) =>
        Gen.Frequency((3, Gen.Float[low, high]), (1, Gen.Int[low, high].Select(i => i + 0.5f)), (1, Gen.Int[low, high].Select(i => (float)i)));

    // The way a triangle faces as the renderer culls it: the view mirrors z, and there the front winds counter-clockwise.
    private static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Normalize(Vector3.Cross(Mirror(b) - Mirror(a), Mirror(c) - Mirror(a)));
        return Mirror(n);

        static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
    }

    private static Vector3 Direction(int direction)
    {
        // The sides of crossed quads: diagonal 0 (from -x-z to +x+z) front and back, then diagonal 1.
        if (direction >= CubeSection.Directions)
        {
            Vector3[] diagonals = [new(1f, 0f, -1f), new(-1f, 0f, 1f), new(-1f, 0f, -1f), new(1f, 0f, 1f)];
            return Vector3.Normalize(diagonals[direction - CubeSection.Directions]);
        }

        var unit = (direction >> 1) switch
        {
            0 => Vector3.UnitX,
            1 => Axes.Up,
            _ => Vector3.UnitZ,
        };
        return (direction & 1) == 0 ? unit : -unit;
    }

    private static Vector3 Centre(CubeSection section) => (section.Min + section.Max) / 2f;

    private static SectionLinks Linked(params (int A, int B)[] pairs)
    {
        var links = SectionLinks.Closed;
        foreach (var (a, b) in pairs)
        {
            links = links.With((1 << a) | (1 << b));
        }

        return links;
    }

    /// <summary>Clears a straight line of cells from the section's middle cell out to the middle of a face.</summary>
    private static void Tunnel(ClearCells cells, CubeSection section, int face)
    {
        var end = (face & 1) == 0 ? CubeSection.Size - 1 : 0;
        var step = end == 0 ? -1 : 1;
        for (var i = 7; i != end + step; i += step)
        {
            Span<int> at = [7, 7, 7];
            at[face >> 1] = i;
            cells.Add(section, at[0], at[1], at[2]);
        }
    }

    /// <summary>Which cells are clear: those added, or all but those added.</summary>
    private sealed class ClearCells(bool clear) : IClearCells
    {
        private readonly HashSet<(int, int, int)> cells = [];

        public void Add(CubeSection section, int x, int y, int z) =>
            cells.Add((x + (section.X * CubeSection.Size), y + (section.Y * CubeSection.Size), z + (section.Z * CubeSection.Size)));

        public bool IsClear(int x, int y, int z) => cells.Contains((x, y, z)) != clear;
    }
}

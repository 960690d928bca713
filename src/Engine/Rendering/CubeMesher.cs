using System.Numerics;

namespace Cubestead.Engine;

/// <summary>A cube to mesh: its whole-number world cell and its look.</summary>
public readonly record struct CubeCell(int X, int Y, int Z, int Look);

/// <summary>
/// Turns cubes into a mesh: only faces towards cells that are not opaque, shaded per face with
/// ambient occlusion per corner, and merged into larger quads where neighbouring faces share
/// look, occlusion and light so that the merge draws exactly what the single faces would.
/// Cubes are meshed in aligned bricks so that a group's cubes may lie anywhere.
/// </summary>
public sealed partial class CubeMesher
{
    // Bricks are sections, so a section's faces come out together and a merge never crosses one.
    private const int BrickShift = CubeSection.Shift;
    private const int BrickSize = 1 << BrickShift;
    private const int Padded = BrickSize + 2;

    // A face key's bit for a translucent look: such faces go to parts of their own.
    private const int TranslucentKey = 1 << 17;

    // A face key's bit for a face seen only through foliage or a translucent look: such faces are detail.
    private const int DetailKey = 1 << 18;

    // Light of a corner by how many of its three neighbours are open (0 = tucked in a corner).
    private static readonly float[] OcclusionLight = [0.20f, 0.42f, 0.66f, 1.00f];
    private static readonly Face[] Faces = Face.All();

    private readonly int[] looks = new int[BrickSize * BrickSize * BrickSize];
    private readonly bool[] opaque = new bool[Padded * Padded * Padded];
    private readonly int[] seeThrough = new int[Padded * Padded * Padded];
    private readonly long[] mask = new long[BrickSize * BrickSize];
    private readonly int[] origin = new int[3];
    private readonly int[] size = new int[3];
    private CubeCell[] cells = new CubeCell[256];
    private int cellCount;
    private SectionFlood? flood;
    private CubeSection brickSection;
    private int facing;

    /// <summary>Off, every face stays a quad of its own; for comparing what merging draws.</summary>
    public bool MergeFaces { get; set; } = true;

    /// <summary>Faces that a build merged away: the difference between cube faces and quads drawn.</summary>
    public int MergedFaces { get; private set; }

    /// <summary>Meshes the children of a group object that carry a <see cref="CubeLook"/>.</summary>
    public void Build(Transform group, IOpacity opacity, CubeAtlas atlas, CubeMesh output)
    {
        cellCount = 0;
        var children = group.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.Object.ActiveSelf)
            {
                continue;
            }

            var look = child.Object.GetComponent<CubeLook>();
            if (look is null)
            {
                continue;
            }

            var p = child.Position;
            Add(new CubeCell((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z), look.Look));
        }

        BuildCollected(opacity, atlas, output);
    }

    /// <summary>Meshes a snapshot's cubes against the snapshot's own opacity; safe on a worker thread.</summary>
    public void Build(CubeSnapshot snapshot, CubeAtlas atlas, CubeMesh output)
    {
        SmoothLight = snapshot.SmoothLight;
        Build(snapshot.Cubes, snapshot, atlas, output);
        if (snapshot.ColumnBase is { } column && !output.IsEmpty)
        {
            LinkColumn(snapshot, column, output);
        }
    }

    public void Build(ReadOnlySpan<CubeCell> cubes, IOpacity opacity, CubeAtlas atlas, CubeMesh output)
    {
        cellCount = 0;
        foreach (var cube in cubes)
        {
            Add(cube);
        }

        BuildCollected(opacity, atlas, output);
    }

    private void Add(CubeCell cell)
    {
        if (cellCount == cells.Length)
        {
            Array.Resize(ref cells, cells.Length * 2);
        }

        cells[cellCount++] = cell;
    }

    private void BuildCollected(IOpacity opacity, CubeAtlas atlas, CubeMesh output)
    {
        output.Clear();
        MergedFaces = 0;
        var span = cells.AsSpan(0, cellCount);
        span.Sort(static (a, b) => CompareBricks(a, b));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var start = 0;
        while (start < span.Length)
        {
            var end = start + 1;
            while (end < span.Length && CompareBricks(span[start], span[end]) == 0)
            {
                end++;
            }

            MeshBrick(span[start..end], opacity, atlas, output, ref min, ref max);
            start = end;
        }

        if (min.X <= max.X)
        {
            output.BoundsMin = min;
            output.BoundsMax = max;
        }

        output.OrderRunsByFacing();
    }

    private void LinkColumn(CubeSnapshot snapshot, CubeSection column, CubeMesh output)
    {
        flood ??= new SectionFlood();
        var cells = new ColumnCells(snapshot);
        for (var y = 0; y * CubeSection.Size < snapshot.ColumnHeight; y++)
        {
            var section = column with { Y = y };
            var links = (y + 1) * CubeSection.Size <= snapshot.BoxBottom ? SectionLinks.Closed
                : y * CubeSection.Size >= snapshot.BoxTop ? SectionLinks.Open
                : flood.Links(section, cells);
            output.AddSection(section, links);
        }
    }

    private static int CompareBricks(CubeCell a, CubeCell b)
    {
        var c = (a.X >> BrickShift).CompareTo(b.X >> BrickShift);
        if (c == 0)
        {
            c = (a.Y >> BrickShift).CompareTo(b.Y >> BrickShift);
        }

        return c != 0 ? c : (a.Z >> BrickShift).CompareTo(b.Z >> BrickShift);
    }

    private void MeshBrick(ReadOnlySpan<CubeCell> brick, IOpacity opacity, CubeAtlas atlas, CubeMesh output, ref Vector3 min, ref Vector3 max)
    {
        var section = CubeSection.OfCell(brick[0].X, brick[0].Y, brick[0].Z);
        // Tight box around the brick's cubes, so a thin layer of surface costs only its own cells.
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue;
        int x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        var any = false;
        foreach (var c in brick)
        {
            if (!atlas.Draws(c.Look))
            {
                continue;
            }

            if (atlas.IsCross(c.Look))
            {
                CrossMesher.Emit(c, atlas.TilesOf(c.Look), opacity.LightAt(c.X, c.Y, c.Z), atlas.IsDetail(c.Look), output);
                min = Vector3.Min(min, new Vector3(c.X, c.Y, c.Z) - new Vector3(0.5f));
                max = Vector3.Max(max, new Vector3(c.X, c.Y, c.Z) + new Vector3(0.5f));
                continue;
            }

            any = true;
            x0 = Math.Min(x0, c.X);
            y0 = Math.Min(y0, c.Y);
            z0 = Math.Min(z0, c.Z);
            x1 = Math.Max(x1, c.X);
            y1 = Math.Max(y1, c.Y);
            z1 = Math.Max(z1, c.Z);
        }

        if (!any)
        {
            return;
        }

        min = Vector3.Min(min, new Vector3(x0, y0, z0) - new Vector3(0.5f));
        max = Vector3.Max(max, new Vector3(x1, y1, z1) + new Vector3(0.5f));
        origin[0] = x0;
        origin[1] = y0;
        origin[2] = z0;
        size[0] = x1 - x0 + 1;
        size[1] = y1 - y0 + 1;
        size[2] = z1 - z0 + 1;

        Array.Clear(looks, 0, size[0] * size[1] * size[2]);
        foreach (var c in brick)
        {
            if (atlas.Draws(c.Look) && !atlas.IsCross(c.Look))
            {
                looks[LookIndex(c.X - x0, c.Y - y0, c.Z - z0)] = c.Look + 1;
            }
        }

        for (var x = -1; x <= size[0]; x++)
        {
            for (var y = -1; y <= size[1]; y++)
            {
                for (var z = -1; z <= size[2]; z++)
                {
                    var at = OpaqueIndex(x, y, z);
                    opaque[at] = opacity.IsOpaque(x0 + x, y0 + y, z0 + z);
                    seeThrough[at] = opaque[at] ? -1 : opacity.SeeThroughAt(x0 + x, y0 + y, z0 + z);
                    lights[at] = opaque[at] ? (byte)0 : (byte)opacity.LightAt(x0 + x, y0 + y, z0 + z);
                }
            }
        }

        brickSection = section;
        for (var f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            facing = f;
            for (var slice = 0; slice < size[face.Axis]; slice++)
            {
                FillMask(face, slice, atlas);
                MergeMask(face, slice, output);
            }
        }
    }

    private int LookIndex(int x, int y, int z) => (((x * size[1]) + y) * size[2]) + z;

    private int OpaqueIndex(int x, int y, int z) => (((x + 1) * (size[1] + 2)) + y + 1) * (size[2] + 2) + z + 1;

    private bool Opaque(Span<int> c) => opaque[OpaqueIndex(c[0], c[1], c[2])];

    /// <summary>One key per cell of the slice: 0 for no face, else the tile and the four corner occlusions.</summary>
    private void FillMask(Face face, int slice, CubeAtlas atlas)
    {
        var width = size[face.U];
        var height = size[face.V];
        Span<int> cell = stackalloc int[3];
        Span<int> probe = stackalloc int[3];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width; i++)
            {
                cell[face.Axis] = slice;
                cell[face.U] = i;
                cell[face.V] = j;
                var look = looks[LookIndex(cell[0], cell[1], cell[2])];
                var key = 0L;
                cell[face.Axis] += face.Sign;
                var front = OpaqueIndex(cell[0], cell[1], cell[2]);
                if (look != 0 && !opaque[front] && seeThrough[front] != look - 1)
                {
                    var occlusion = 0;
                    var light = 0L;
                    // The look of the see-through cell in front, or -1, which is no look.
                    var behind = seeThrough[front];
                    var behindFoliage = atlas.IsFoliage(behind);
                    // Far off, a translucent look is drawn opaque: what lies under water is detail, shaded as usual.
                    var detail = behindFoliage || atlas.IsTranslucent(behind);
                    // Foliage's faces, and faces seen only through its holes, are shaded flat: every
                    // corner open and lit by the cell in front.
                    if (behindFoliage || atlas.IsFoliage(look - 1))
                    {
                        occlusion = 0xFF;
                        light = lights[front] * 0x01010101L;
                    }
                    else
                    {
                        for (var corner = 0; corner < 4; corner++)
                        {
                            var du = corner is 1 or 2 ? 1 : -1;
                            var dv = corner >= 2 ? 1 : -1;
                            cell.CopyTo(probe);
                            probe[face.U] += du;
                            var side1 = Opaque(probe);
                            probe[face.U] -= du;
                            probe[face.V] += dv;
                            var side2 = Opaque(probe);
                            probe[face.U] += du;
                            var across = Opaque(probe);
                            var open = side1 && side2 ? 0 : 3 - (side1 ? 1 : 0) - (side2 ? 1 : 0) - (across ? 1 : 0);
                            occlusion |= open << (corner * 2);
                            light |= (long)CornerLight(cell, probe, face.U, face.V, du, dv, side1 && side2) << (corner * 8);
                        }
                    }

                    key = (light << LightShift) | (1 << 16) | (atlas.IsTranslucent(look - 1) ? (uint)TranslucentKey : 0u) | (detail ? (uint)DetailKey : 0u)
                        | (uint)(occlusion << 8) | (uint)face.Tile(atlas.TilesOf(look - 1));
                }

                mask[(j * width) + i] = key;
            }
        }
    }

    private void MergeMask(Face face, int slice, CubeMesh output)
    {
        var width = size[face.U];
        var height = size[face.V];
        for (var j = 0; j < height; j++)
        {
            for (var i = 0; i < width;)
            {
                var key = mask[(j * width) + i];
                if (key == 0)
                {
                    i++;
                    continue;
                }

                var w = 1;
                if (MergeFaces && UniformAlongU(key))
                {
                    while (i + w < width && mask[(j * width) + i + w] == key)
                    {
                        w++;
                    }
                }

                var h = 1;
                if (MergeFaces && UniformAlongV(key))
                {
                    while (j + h < height && RowMatches(key, i, j + h, w, width))
                    {
                        h++;
                    }
                }

                for (var jj = j; jj < j + h; jj++)
                {
                    mask.AsSpan((jj * width) + i, w).Clear();
                }

                MergedFaces += (w * h) - 1;
                EmitQuad(face, slice, i, j, w, h, key, output);
                i += w;
            }
        }
    }

    private bool RowMatches(long key, int i, int j, int w, int width)
    {
        for (var k = 0; k < w; k++)
        {
            if (mask[(j * width) + i + k] != key)
            {
                return false;
            }
        }

        return true;
    }

    private void EmitQuad(Face face, int slice, int i, int j, int w, int h, long key, CubeMesh output)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        Span<byte> light = stackalloc byte[4];
        Span<byte> sky = stackalloc byte[4];
        Span<byte> glow = stackalloc byte[4];
        Span<float> at = stackalloc float[3];
        var plane = origin[face.Axis] + slice + (face.Sign * 0.5f);
        for (var corner = 0; corner < 4; corner++)
        {
            var du = corner is 1 or 2 ? w : 0;
            var dv = corner >= 2 ? h : 0;
            at[face.Axis] = plane;
            at[face.U] = origin[face.U] + i + du - 0.5f;
            at[face.V] = origin[face.V] + j + dv - 0.5f;
            corners[corner] = new Vector3(at[0], at[1], at[2]);
            // The tile's top row sits at the top of a side face; s runs to the viewer's right.
            uvs[corner] = new Vector2(face.MirrorS ? w - du : du, h - dv);
            light[corner] = (byte)MathF.Round(255f * face.Shade * OcclusionLight[Occlusion(key, corner)]);
            sky[corner] = Brightness[CornerLevels(key, corner) >> 4];
            glow[corner] = Brightness[CornerLevels(key, corner) & 15];
        }

        Span<int> order = stackalloc int[6];
        // Cut along the diagonal whose corners are brighter together, so a dark corner stays round.
        var a0 = Occlusion(key, 0) + Occlusion(key, 2) + Lit(key, 0) + Lit(key, 2);
        var a1 = Occlusion(key, 1) + Occlusion(key, 3) + Lit(key, 1) + Lit(key, 3);
        if (a0 < a1)
        {
            Triangles(order, 0, 1, 3, 1, 2, 3, face.Reverse);
        }
        else
        {
            Triangles(order, 0, 1, 2, 0, 2, 3, face.Reverse);
        }

        output.StartRun(brickSection, (key & DetailKey) != 0 ? CubeSection.Detail(facing) : facing);
        output.PartForQuad((key & TranslucentKey) != 0).AddQuad(corners, uvs, light, sky, glow, (byte)(key & 0xFF), order);
    }

    private static void Triangles(Span<int> order, int a, int b, int c, int d, int e, int f, bool reverse)
    {
        order[0] = a;
        order[1] = reverse ? c : b;
        order[2] = reverse ? b : c;
        order[3] = d;
        order[4] = reverse ? f : e;
        order[5] = reverse ? e : f;
    }

    /// <summary>One of the six face directions with the axes that span it.</summary>
    private sealed class Face
    {
        private Face(int axis, int sign, int u, int v, float shade, bool mirrorS)
        {
            Axis = axis;
            Sign = sign;
            U = u;
            V = v;
            Shade = shade;
            MirrorS = mirrorS;
            var normal = Unit(axis) * sign;
            // Corners run +U then +V. The view mirrors z to reach GL's right-handed space, which turns
            // winding around, so a face faces out when U x V points into the cube.
            Reverse = Vector3.Dot(Vector3.Cross(Unit(u), Unit(v)), normal) > 0f;
        }

        public int Axis { get; }

        public int Sign { get; }

        public int U { get; }

        public int V { get; }

        public float Shade { get; }

        public bool MirrorS { get; }

        public bool Reverse { get; }

        public int Tile(CubeLookTiles tiles) => Axis != 1 ? tiles.Side : Sign > 0 ? tiles.Top : tiles.Bottom;

        public static Face[] All() =>
        [
            new(0, +1, 2, 1, 0.72f, false),
            new(0, -1, 2, 1, 0.72f, true),
            new(1, +1, 0, 2, 1.00f, false),
            new(1, -1, 0, 2, 0.55f, true),
            new(2, +1, 0, 1, 0.86f, true),
            new(2, -1, 0, 1, 0.86f, false),
        ];

        private static Vector3 Unit(int axis) => axis switch
        {
            0 => Vector3.UnitX,
            1 => Axes.Up,
            _ => Vector3.UnitZ,
        };
    }

    private readonly struct ColumnCells(CubeSnapshot snapshot) : IClearCells
    {
        public bool IsClear(int x, int y, int z) => snapshot.IsClearInColumn(x, y, z);
    }
}

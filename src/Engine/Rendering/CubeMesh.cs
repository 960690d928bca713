using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// One drawable piece of a cube mesh: world-space positions, tile-local texture coordinates
/// (whole numbers at block edges, so a merged face repeats its tile), and per-vertex colours
/// whose red, green and blue carry the light and whose alpha carries the atlas tile. Block meshes
/// put the corner shading in red, the sky light in green and the block light in blue.
/// </summary>
public sealed class CubeMeshPart
{
    private float[] positions = new float[64 * 3];
    private float[] texCoords = new float[64 * 2];
    private byte[] colors = new byte[64 * 4];
    private ushort[] indices = new ushort[96];
    private ushort[] spare = [];

    public int VertexCount { get; private set; }

    /// <summary>Holds the quads of translucent looks only, which are drawn after the rest, blended.</summary>
    public bool Translucent { get; internal set; }

    public int IndexCount { get; private set; }

    public int TriangleCount => IndexCount / 3;

    public ReadOnlySpan<float> Positions => positions.AsSpan(0, VertexCount * 3);

    public ReadOnlySpan<float> TexCoords => texCoords.AsSpan(0, VertexCount * 2);

    public ReadOnlySpan<byte> Colors => colors.AsSpan(0, VertexCount * 4);

    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    public Vector3 Position(int vertex) =>
        new(positions[vertex * 3], positions[(vertex * 3) + 1], positions[(vertex * 3) + 2]);

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>
    /// Rewrites the indices as the given runs one after another; false, and nothing changed,
    /// unless the runs hold every index exactly once.
    /// </summary>
    internal bool Reorder(ReadOnlySpan<(CubeMeshRun Run, int At)> order)
    {
        var total = 0;
        foreach (var (run, _) in order)
        {
            total += run.IndexCount;
        }

        if (total != IndexCount)
        {
            return false;
        }

        if (spare.Length < IndexCount)
        {
            spare = new ushort[indices.Length];
        }

        indices.AsSpan(0, IndexCount).CopyTo(spare);
        var at = 0;
        foreach (var (run, _) in order)
        {
            spare.AsSpan(run.FirstIndex, run.IndexCount).CopyTo(indices.AsSpan(at));
            at += run.IndexCount;
        }

        return true;
    }

    /// <summary>Appends one quad; the caller has already ordered the corners and the six indices.</summary>
    internal void AddQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<byte> light, byte tile, ReadOnlySpan<int> order) =>
        AddQuad(corners, uvs, light, light, light, tile, order);

    /// <summary>Appends one quad whose corners carry the shading (red), the sky's brightness (green) and the blocks' (blue).</summary>
    internal void AddQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<byte> shade, ReadOnlySpan<byte> sky, ReadOnlySpan<byte> block, byte tile, ReadOnlySpan<int> order)
    {
        Grow(VertexCount + 4, IndexCount + 6);
        var first = VertexCount;
        for (var i = 0; i < 4; i++)
        {
            var v = first + i;
            positions[v * 3] = corners[i].X;
            positions[(v * 3) + 1] = corners[i].Y;
            positions[(v * 3) + 2] = corners[i].Z;
            texCoords[v * 2] = uvs[i].X;
            texCoords[(v * 2) + 1] = uvs[i].Y;
            colors[v * 4] = shade[i];
            colors[(v * 4) + 1] = sky[i];
            colors[(v * 4) + 2] = block[i];
            colors[(v * 4) + 3] = tile;
        }

        for (var i = 0; i < 6; i++)
        {
            indices[IndexCount + i] = (ushort)(first + order[i]);
        }

        VertexCount += 4;
        IndexCount += 6;
    }

    /// <summary>Appends one quad of a single colour, for meshes drawn without the atlas.</summary>
    internal void AddQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, byte r, byte g, byte b, byte tile, ReadOnlySpan<int> order)
    {
        var first = VertexCount;
        Span<byte> light = stackalloc byte[4];
        AddQuad(corners, uvs, light, tile, order);
        for (var v = first; v < first + 4; v++)
        {
            colors[v * 4] = r;
            colors[(v * 4) + 1] = g;
            colors[(v * 4) + 2] = b;
        }
    }

    private void Grow(int vertices, int indexCount)
    {
        if (vertices * 3 > positions.Length)
        {
            var size = Math.Max(vertices, positions.Length / 3 * 2);
            Array.Resize(ref positions, size * 3);
            Array.Resize(ref texCoords, size * 2);
            Array.Resize(ref colors, size * 4);
        }

        if (indexCount > indices.Length)
        {
            Array.Resize(ref indices, Math.Max(indexCount, indices.Length * 2));
        }
    }
}

/// <summary>
/// A stretch of one part's indices: the quads of one section that face one way, one of
/// <see cref="CubeSection.Facings"/> (a crossed quad's two sides count as two facings).
/// </summary>
public readonly record struct CubeMeshRun(CubeSection Section, int Facing, int Part, int FirstIndex, int IndexCount);

/// <summary>How one section of a meshed column links its faces.</summary>
public readonly record struct CubeSectionLinks(CubeSection Section, SectionLinks Links);

/// <summary>
/// The mesh of one cube group, split into parts that each fit 16-bit indices. Parts and their
/// buffers are kept between builds so that a rebuild reuses them. The opaque quads are also cut
/// into runs by section and facing, so a draw can leave out what cannot be seen.
/// </summary>
public sealed class CubeMesh
{
    private const int NoRun = -1;

    /// <summary>The most vertices one part holds: whole quads within 16-bit indices.</summary>
    public const int MaxVerticesPerPart = 65532;

    private readonly List<CubeMeshPart> parts = [];
    private readonly int verticesPerPart;
    private int solidPart = -1;
    private int translucentPart = -1;
    private readonly List<CubeMeshRun> runs = [];
    private readonly List<CubeSectionLinks> sections = [];
    private CubeSection runSection;
    private int runFacing = NoRun;
    private (CubeMeshRun Run, int At)[] ordered = [];

    public CubeMesh()
        : this(MaxVerticesPerPart)
    {
    }

    /// <summary>A mesh with a smaller part size, to exercise the split without huge groups.</summary>
    public CubeMesh(int verticesPerPart)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(verticesPerPart, 4);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(verticesPerPart, MaxVerticesPerPart);
        this.verticesPerPart = verticesPerPart - (verticesPerPart % 4);
    }

    public int PartCount { get; private set; }

    public CubeMeshPart this[int part] => part < PartCount ? parts[part] : throw new ArgumentOutOfRangeException(nameof(part));

    public int TriangleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < PartCount; i++)
            {
                total += parts[i].TriangleCount;
            }

            return total;
        }
    }

    /// <summary>Smallest box around every cube of the group (empty when there is none).</summary>
    public Vector3 BoundsMin { get; internal set; }

    public Vector3 BoundsMax { get; internal set; }

    public bool IsEmpty => PartCount == 0;

    /// <summary>The opaque quads by section and facing, in the order they lie in their parts; empty unless the mesher cut them.</summary>
    public ReadOnlySpan<CubeMeshRun> Runs => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(runs);

    /// <summary>The links of every section of the column the mesh was built from; empty unless it was built from one.</summary>
    public ReadOnlySpan<CubeSectionLinks> Sections => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sections);

    /// <summary>The opaque quads added from now on belong to this section and face this way.</summary>
    internal void StartRun(CubeSection section, int facing)
    {
        runSection = section;
        runFacing = facing;
    }

    internal void AddSection(CubeSection section, SectionLinks links) => sections.Add(new CubeSectionLinks(section, links));

    internal void Clear()
    {
        runs.Clear();
        sections.Clear();
        runFacing = NoRun;
        for (var i = 0; i < PartCount; i++)
        {
            parts[i].Clear();
        }

        PartCount = 0;
        solidPart = -1;
        translucentPart = -1;
        BoundsMin = Vector3.Zero;
        BoundsMax = Vector3.Zero;
    }

    /// <summary>
    /// The part that the next quad goes into, opening a new one when the current is full.
    /// Translucent quads keep parts of their own, so that they can be drawn in a pass of their own.
    /// </summary>
    internal CubeMeshPart PartForQuad(bool translucent = false)
    {
        var current = translucent ? translucentPart : solidPart;
        if (current < 0 || parts[current].VertexCount + 4 > verticesPerPart)
        {
            if (PartCount == parts.Count)
            {
                parts.Add(new CubeMeshPart());
            }

            parts[PartCount].Clear();
            parts[PartCount].Translucent = translucent;
            current = PartCount++;
            if (translucent)
            {
                translucentPart = current;
            }
            else
            {
                solidPart = current;
            }
        }

        if (!translucent && runFacing != NoRun)
        {
            Extend(current, parts[current].IndexCount);
        }

        return parts[current];
    }

    /// <summary>
    /// Puts each part's runs in order of facing, keeping the order of sections within a facing,
    /// so that the sections in sight from one side lie together and draw in few calls.
    /// </summary>
    internal void OrderRunsByFacing()
    {
        if (runs.Count < 2)
        {
            return;
        }

        if (ordered.Length < runs.Count)
        {
            ordered = new (CubeMeshRun, int)[runs.Count * 2];
        }

        for (var i = 0; i < runs.Count; i++)
        {
            ordered[i] = (runs[i], i);
        }

        // The first index breaks ties, so the sort keeps sections in their order within a facing.
        var span = ordered.AsSpan(0, runs.Count);
        span.Sort(static (a, b) => a.Run.Part != b.Run.Part ? a.Run.Part.CompareTo(b.Run.Part)
            : a.Run.Facing != b.Run.Facing ? a.Run.Facing.CompareTo(b.Run.Facing) : a.At.CompareTo(b.At));
        runs.Clear();
        var start = 0;
        while (start < span.Length)
        {
            var part = span[start].Run.Part;
            var end = start;
            while (end < span.Length && span[end].Run.Part == part)
            {
                end++;
            }

            ReorderPart(span[start..end]);
            start = end;
        }
    }

    private void ReorderPart(ReadOnlySpan<(CubeMeshRun Run, int At)> ordered)
    {
        var reordered = parts[ordered[0].Run.Part].Reorder(ordered);
        var at = 0;
        foreach (var (run, _) in ordered)
        {
            // Runs that now lie end to end (the quads of one facing, emitted between others) become one.
            if (reordered && runs.Count > 0 && runs[^1] is var last && last.Part == run.Part && last.Facing == run.Facing
                && last.Section == run.Section && last.FirstIndex + last.IndexCount == at)
            {
                runs[^1] = last with { IndexCount = last.IndexCount + run.IndexCount };
            }
            else
            {
                runs.Add(reordered ? run with { FirstIndex = at } : run);
            }

            at += run.IndexCount;
        }
    }

    // Called once per quad, just before the quad's six indices go in at the given place.
    private void Extend(int part, int firstIndex)
    {
        if (runs.Count > 0 && runs[^1] is var last && last.Part == part && last.Facing == runFacing
            && last.Section == runSection && last.FirstIndex + last.IndexCount == firstIndex)
        {
            runs[^1] = last with { IndexCount = last.IndexCount + 6 };
        }
        else
        {
            runs.Add(new CubeMeshRun(runSection, runFacing, part, firstIndex, 6));
        }
    }
}

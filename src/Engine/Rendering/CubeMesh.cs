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
/// The mesh of one cube group, split into parts that each fit 16-bit indices. Parts and their
/// buffers are kept between builds so that a rebuild reuses them.
/// </summary>
public sealed class CubeMesh
{
    /// <summary>The most vertices one part holds: whole quads within 16-bit indices.</summary>
    public const int MaxVerticesPerPart = 65532;

    private readonly List<CubeMeshPart> parts = [];
    private readonly int verticesPerPart;
    private int solidPart = -1;
    private int translucentPart = -1;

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

    internal void Clear()
    {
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

        return parts[current];
    }
}

using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Where a far tile's faces lie in their meshes. The walls of each group come plane by plane
/// across the tile, so the ones that face an eye are one run of triangles, the rest being seen
/// from behind; an eye straight ahead of a tile sees only part of both its ±z groups, for instance.
/// Tops come row by row across x. A frustum that reaches only some rows and planes of a big tile
/// narrows each run further, as it reaches one stretch of them along each axis.
/// </summary>
public sealed class FarWalls
{
    /// <summary>Planes across each axis: the tile's two edges and those between its cells.</summary>
    public const int Planes = FarColumns.Cells + 1;

    private const int N = FarColumns.Cells;

    // Per group, the triangles before each plane's walls (for tops, each row's), and the group's total last.
    private readonly int[] starts = new int[FarMesher.Groups * (Planes + 1)];
    private int originX;
    private int originZ;
    private int step = 1;

    // The most rows one top spans: a top starting that far before a row may still cover it.
    private int tallest = N;

    internal void Mark(int group, int plane, int trianglesBefore) => starts[(group * (Planes + 1)) + plane] = trianglesBefore;

    internal void EndTops(int triangles, int rowsOfTallest)
    {
        for (var row = N; row <= Planes; row++)
        {
            Mark(FarMesher.TopGroup, row, triangles);
        }

        tallest = rowsOfTallest;
    }

    internal void Place(int x, int z, int cellStep)
    {
        originX = x;
        originZ = z;
        step = cellStep;
    }

    /// <summary>The run of a wall group's triangles that face the eye (all of the top group's).</summary>
    public (int First, int Count) Facing(int group, float eyeX, float eyeZ, int groupTriangles) =>
        Seen(group, eyeX, eyeZ, FarReach.Whole, groupTriangles);

    /// <summary>
    /// The rows of cells across x and across z that a frustum reaches, in a tile whose faces lie
    /// between the heights given; none when it reaches no row at all.
    /// </summary>
    public FarReach Reach(in Frustum frustum, float minY, float maxY)
    {
        var (x0, x1) = Rows(frustum, alongX: true, minY, maxY);
        var (z0, z1) = Rows(frustum, alongX: false, minY, maxY);
        return new FarReach(x0, x1, z0, z1);
    }

    /// <summary>The run of a group's triangles that face the eye and lie on the rows and planes within reach.</summary>
    public (int First, int Count) Seen(int group, float eyeX, float eyeZ, FarReach reach, int groupTriangles)
    {
        if (reach.IsEmpty)
        {
            return (0, 0);
        }

        var row = group * (Planes + 1);
        if (group == FarMesher.TopGroup)
        {
            if (reach.IsWhole)
            {
                return (0, groupTriangles);
            }

            // Tops start row by row across x and may reach on over the next rows.
            var start = starts[row + Math.Max(0, reach.FirstX - tallest + 1)];
            return (start, starts[row + reach.LastX + 1] - start);
        }

        var alongX = group <= 2;
        // A plane bounds the rows on both its sides, so rows a to b in reach take planes a to b + 1.
        var first = alongX ? reach.FirstX : reach.FirstZ;
        var last = (alongX ? reach.LastX : reach.LastZ) + 1;
        // The eye in plane numbers: plane b stands at b, half a block before the cell it starts.
        var at = ((alongX ? eyeX - originX : eyeZ - originZ) + 0.5f) / step;
        if (group is 1 or 3)
        {
            // Facing +: seen from beyond the plane, so the planes before the eye.
            last = Math.Min(last, Math.Clamp((int)MathF.Ceiling(at), 0, Planes) - 1);
        }
        else
        {
            first = Math.Max(first, Math.Clamp((int)MathF.Floor(at) + 1, 0, Planes));
        }

        if (last < first)
        {
            return (0, 0);
        }

        return (starts[row + first], starts[row + last + 1] - starts[row + first]);
    }

    // The rows across one axis whose slab of the tile the frustum reaches. Each frustum plane
    // passes the slabs on one side of some row, so together they pass one stretch.
    private (int First, int Last) Rows(in Frustum frustum, bool alongX, float minY, float maxY)
    {
        var first = N;
        var last = -1;
        var across0 = (alongX ? originZ : originX) - 0.5f;
        var across1 = across0 + (N * step);
        for (var r = 0; r < N; r++)
        {
            var a0 = (alongX ? originX : originZ) + (r * step) - 0.5f;
            var a1 = a0 + step;
            var min = alongX ? new Vector3(a0, minY, across0) : new Vector3(across0, minY, a0);
            var max = alongX ? new Vector3(a1, maxY, across1) : new Vector3(across1, maxY, a1);
            if (frustum.Intersects(min, max))
            {
                first = Math.Min(first, r);
                last = r;
            }
        }

        return (first, last);
    }
}

/// <summary>The rows of a far tile's cells, across x and across z, that a frustum reaches (both bounds included).</summary>
public readonly record struct FarReach(int FirstX, int LastX, int FirstZ, int LastZ)
{
    public static readonly FarReach Whole = new(0, FarColumns.Cells - 1, 0, FarColumns.Cells - 1);

    public bool IsEmpty => LastX < FirstX || LastZ < FirstZ;

    public bool IsWhole => this == Whole;
}

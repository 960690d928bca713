namespace Cubestead.Engine;

/// <summary>
/// Where a far tile's walls lie in their meshes: the walls of each group come plane by plane
/// across the tile, so the ones that face an eye are one run of triangles, the rest being seen
/// from behind. An eye straight ahead of a tile sees only part of both its ±z groups, for instance.
/// </summary>
public sealed class FarWalls
{
    /// <summary>Planes across each axis: the tile's two edges and those between its cells.</summary>
    public const int Planes = FarColumns.Cells + 1;

    // Per group, the triangles before each plane's walls, and the group's total last.
    private readonly int[] starts = new int[FarMesher.Groups * (Planes + 1)];
    private int originX;
    private int originZ;
    private int step = 1;

    internal void Mark(int group, int plane, int trianglesBefore) => starts[(group * (Planes + 1)) + plane] = trianglesBefore;

    internal void Place(int x, int z, int cellStep)
    {
        originX = x;
        originZ = z;
        step = cellStep;
    }

    /// <summary>The run of a wall group's triangles that face the eye (all of the top group's).</summary>
    public (int First, int Count) Facing(int group, float eyeX, float eyeZ, int groupTriangles)
    {
        if (group == FarMesher.TopGroup)
        {
            return (0, groupTriangles);
        }

        var alongX = group <= 2;
        // The eye in plane numbers: plane b stands at b, half a block before the cell it starts.
        var at = ((alongX ? eyeX - originX : eyeZ - originZ) + 0.5f) / step;
        var row = group * (Planes + 1);
        if (group is 1 or 3)
        {
            // Facing +: seen from beyond the plane, so the planes before the eye.
            var end = Math.Clamp((int)MathF.Ceiling(at), 0, Planes);
            return (0, starts[row + end]);
        }

        var begin = Math.Clamp((int)MathF.Floor(at) + 1, 0, Planes);
        return (starts[row + begin], starts[row + Planes] - starts[row + begin]);
    }
}

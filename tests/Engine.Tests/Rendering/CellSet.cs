
/*
 * Gives the mesher tests a world made of a mutable set of opaque cells, and a one-call way to mesh
 * cubes against it. The set and the meshed cubes are separate: a cell only in the set hides and
 * shades faces but gets none itself.
 */
namespace Cubestead.Engine.Tests.Rendering;

/// <summary>Opacity from a plain set of cells, with helpers to read a mesh back as quads.</summary>
internal sealed class CellSet : IOpacity
{
    private readonly HashSet<(int, int, int)> cells = [];

    public CellSet(params (int X, int Y, int Z)[] opaque)
    {
        foreach (var cell in opaque)
        {
            cells.Add(cell);
        }
    }

    public bool IsOpaque(int x, int y, int z) => cells.Contains((x, y, z));

    public void Add(int x, int y, int z) => cells.Add((x, y, z));

    public static CubeAtlas Atlas()
    {
        var atlas = new CubeAtlas(4);
        atlas.AddLook(0, 0, 0);
        // Look 1 has different tiles on top (1) and sides (2), and tests assert these numbers.
        atlas.AddLook(1, 2, 3);
        return atlas;
    }

    public static CubeMesh Mesh(IOpacity opacity, params CubeCell[] cubes)
    {
        var mesh = new CubeMesh();
        new CubeMesher().Build(cubes, opacity, Atlas(), mesh);
        return mesh;
    }
}

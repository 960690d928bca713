using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.Tests;

/// <summary>A flat quad of a mesh, read back: the axis it lies across, its plane, its extent on the other two axes, the way it faces and its tile.</summary>
public readonly record struct MeshQuad(int Axis, float Plane, Vector3 Min, Vector3 Max, int Facing, int Tile)
{
    /// <summary>Whether a point on the quad's plane lies inside it (not on its edge).</summary>
    public bool Covers(Vector3 point)
    {
        for (var a = 0; a < 3; a++)
        {
            if (a == Axis)
            {
                if (MathF.Abs(point[a] - Plane) > 1e-4f)
                {
                    return false;
                }
            }
            else if (point[a] <= Min[a] || point[a] >= Max[a])
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>Reads a mesh back as quads, facing as the cube mesher's faces face: outward is where the camera must be to see it.</summary>
public static class MeshQuads
{
    private static readonly int Convention = Calibrate();

    public static List<MeshQuad> Of(CubeMesh mesh)
    {
        var quads = new List<MeshQuad>();
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh[p];
            var indices = part.Indices;
            // The mesher may reorder a part's quads among its indices, so each quad's first
            // triangle is looked up rather than assumed to lie at six indices a quad.
            var firstTriangle = new int[part.VertexCount / 4];
            for (var t = indices.Length - 3; t >= 0; t -= 3)
            {
                firstTriangle[indices[t] / 4] = t;
            }

            for (var q = 0; q < part.VertexCount / 4; q++)
            {
                var corners = Enumerable.Range(0, 4).Select(i => part.Position((q * 4) + i)).ToArray();
                var min = Vector3.Min(Vector3.Min(corners[0], corners[1]), Vector3.Min(corners[2], corners[3]));
                var max = Vector3.Max(Vector3.Max(corners[0], corners[1]), Vector3.Max(corners[2], corners[3]));
                var axis = min.X == max.X ? 0 : min.Y == max.Y ? 1 : 2;
                var a = part.Position(indices[firstTriangle[q]]);
                var b = part.Position(indices[firstTriangle[q] + 1]);
                var c = part.Position(indices[firstTriangle[q] + 2]);
                var winding = Vector3.Cross(b - a, c - a)[axis];
                quads.Add(new MeshQuad(axis, min[axis], min, max, Math.Sign(winding) * Convention, part.Colors[(q * 16) + 3]));
            }
        }

        return quads;
    }

    // A lone cube's top faces up: whatever winding the cube mesher gives it is the outward one.
    private static int Calibrate()
    {
        var mesh = new CubeMesh();
        var atlas = new CubeAtlas(1);
        atlas.AddLook(0, 0, 0);
        new CubeMesher().Build([new CubeCell(0, 0, 0, 0)], new NoCells(), atlas, mesh);
        var part = mesh[0];
        for (var q = 0; q < part.VertexCount / 4; q++)
        {
            if (Enumerable.Range(0, 4).All(i => part.Position((q * 4) + i).Y == 0.5f))
            {
                var a = part.Position(part.Indices[q * 6]);
                var b = part.Position(part.Indices[(q * 6) + 1]);
                var c = part.Position(part.Indices[(q * 6) + 2]);
                return Math.Sign(Vector3.Cross(b - a, c - a).Y);
            }
        }

        throw new InvalidOperationException("a lone cube has no top face");
    }

    private sealed class NoCells : IOpacity
    {
        public bool IsOpaque(int x, int y, int z) => false;
    }
}

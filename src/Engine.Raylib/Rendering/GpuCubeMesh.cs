using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>The uploaded mesh of one cube group: one raylib mesh per part, with its bounds.</summary>
internal sealed class GpuCubeMesh : IDisposable
{
    private Mesh[] meshes = [];
    private bool[] translucent = [];
    private int count;

    public int TriangleCount { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public bool IsEmpty => count == 0;

    /// <summary>Whether some part holds translucent quads, drawn by <see cref="DrawTranslucent"/>.</summary>
    public bool HasTranslucent { get; private set; }

    public unsafe void Upload(CubeMesh source)
    {
        Release();
        if (meshes.Length < source.PartCount)
        {
            meshes = new Mesh[source.PartCount];
            translucent = new bool[source.PartCount];
        }

        HasTranslucent = false;

        for (var p = 0; p < source.PartCount; p++)
        {
            var part = source[p];
            var mesh = new Mesh(part.VertexCount, part.TriangleCount);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            mesh.AllocIndices();
            part.Positions.CopyTo(mesh.VerticesAs<float>());
            part.TexCoords.CopyTo(mesh.TexCoordsAs<float>());
            part.Colors.CopyTo(mesh.ColorsAs<byte>());
            part.Indices.CopyTo(mesh.IndicesAs<ushort>());
            UploadMesh(ref mesh, false);

            // The GPU has the vertices now; the indices must stay, since raylib draws indexed only while they are set.
            MemFree(mesh.Vertices);
            MemFree(mesh.TexCoords);
            MemFree(mesh.Colors);
            mesh.Vertices = null;
            mesh.TexCoords = null;
            mesh.Colors = null;
            meshes[p] = mesh;
            translucent[p] = part.Translucent;
            HasTranslucent |= part.Translucent;
        }

        count = source.PartCount;
        TriangleCount = source.TriangleCount;
        BoundsMin = source.BoundsMin;
        BoundsMax = source.BoundsMax;
    }

    /// <summary>Draws every part but the translucent ones.</summary>
    public void Draw(Material material) => Draw(material, Matrix4x4.Identity);

    /// <summary>Draws with a model transform in raylib's layout (the transpose of System.Numerics').</summary>
    public void Draw(Material material, Matrix4x4 transform)
    {
        for (var i = 0; i < count; i++)
        {
            if (!translucent[i])
            {
                DrawMesh(meshes[i], material, transform);
            }
        }
    }

    /// <summary>Draws the translucent parts only, once everything behind them is drawn.</summary>
    public void DrawTranslucent(Material material)
    {
        for (var i = 0; i < count; i++)
        {
            if (translucent[i])
            {
                DrawMesh(meshes[i], material, Matrix4x4.Identity);
            }
        }
    }

    /// <summary>
    /// Draws a run of triangles with the shader, its uniforms and its textures already bound; a
    /// mesh of several parts is drawn whole, since a run is counted in one part's triangles.
    /// </summary>
    public unsafe void DrawBound(int firstTriangle, int triangles)
    {
        if (count > 1)
        {
            firstTriangle = 0;
            triangles = TriangleCount;
        }

        for (var i = 0; i < count; i++)
        {
            if (Rlgl.EnableVertexArray(meshes[i].VaoId))
            {
                Rlgl.DrawVertexArrayElements(firstTriangle * 3, Math.Min(triangles, meshes[i].TriangleCount) * 3, null);
            }
        }
    }

    public void Release()
    {
        for (var i = 0; i < count; i++)
        {
            UnloadMesh(meshes[i]);
            meshes[i] = default;
        }

        count = 0;
        TriangleCount = 0;
        HasTranslucent = false;
    }

    public void Dispose() => Release();
}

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
    private CubeMeshRun[] runs = [];
    private int[] runSection = [];
    private CubeSection[] sections = [];
    private bool[] sectionSeen = [];
    private CubeSectionLinks[] links = [];
    private int runCount;
    private int sectionCount;
    private int linkCount;

    public int TriangleCount { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    public bool IsEmpty => count == 0;

    /// <summary>Whether some part holds translucent quads, drawn by <see cref="DrawTranslucent"/>.</summary>
    public bool HasTranslucent { get; private set; }

    /// <summary>How the sections of the column the mesh was built from link their faces; empty for other meshes.</summary>
    public ReadOnlySpan<CubeSectionLinks> Links => links.AsSpan(0, linkCount);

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
        KeepRuns(source);
        TriangleCount = source.TriangleCount;
        BoundsMin = source.BoundsMin;
        BoundsMax = source.BoundsMax;
    }

    /// <summary>
    /// Draws the opaque quads that can be seen, with the material already bound (see
    /// <see cref="BoundDraw"/>): those of sections in the view and in sight by the walk, and of
    /// those only the faces turned towards the eye, and the detail only when asked for. Runs that
    /// lie together go in one call; a mesh without runs is drawn whole. Returns the triangles drawn.
    /// </summary>
    public unsafe int DrawSeen(Vector3 eye, in Frustum frustum, SectionWalk walk, bool detail)
    {
        if (runCount == 0)
        {
            var all = 0;
            for (var i = 0; i < count; i++)
            {
                if (!translucent[i] && Rlgl.EnableVertexArray(meshes[i].VaoId))
                {
                    Rlgl.DrawVertexArrayElements(0, meshes[i].TriangleCount * 3, null);
                    all += meshes[i].TriangleCount;
                }
            }

            return all;
        }

        for (var s = 0; s < sectionCount; s++)
        {
            sectionSeen[s] = walk.Sees(sections[s]) && frustum.Intersects(Vector3.Max(sections[s].Min, BoundsMin), Vector3.Min(sections[s].Max, BoundsMax));
        }

        var drawn = 0;
        var part = -1;
        var first = 0;
        var length = 0;
        for (var r = 0; r < runCount; r++)
        {
            ref readonly var run = ref runs[r];
            if (!sectionSeen[runSection[r]] || (!detail && CubeSection.IsDetail(run.Facing)) || !run.Section.CanFace(run.Facing, eye))
            {
                continue;
            }

            if (run.Part == part && run.FirstIndex == first + length)
            {
                length += run.IndexCount;
                continue;
            }

            drawn += DrawRun(part, first, length);
            (part, first, length) = (run.Part, run.FirstIndex, run.IndexCount);
        }

        return drawn + DrawRun(part, first, length);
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

    private unsafe int DrawRun(int part, int firstIndex, int indexCount)
    {
        if (indexCount == 0 || !Rlgl.EnableVertexArray(meshes[part].VaoId))
        {
            return 0;
        }

        Rlgl.DrawVertexArrayElements(firstIndex, indexCount, null);
        return indexCount / 3;
    }

    // The runs and links are copied, since the source mesh goes back to be built again.
    private void KeepRuns(CubeMesh source)
    {
        var sourceRuns = source.Runs;
        if (runs.Length < sourceRuns.Length)
        {
            runs = new CubeMeshRun[sourceRuns.Length];
            runSection = new int[sourceRuns.Length];
        }

        sourceRuns.CopyTo(runs);
        runCount = sourceRuns.Length;
        sectionCount = 0;
        for (var r = 0; r < runCount; r++)
        {
            var s = Array.IndexOf(sections, runs[r].Section, 0, sectionCount);
            if (s < 0)
            {
                if (sectionCount == sections.Length)
                {
                    Array.Resize(ref sections, Math.Max(8, sectionCount * 2));
                    Array.Resize(ref sectionSeen, sections.Length);
                }

                s = sectionCount++;
                sections[s] = runs[r].Section;
            }

            runSection[r] = s;
        }

        var sourceLinks = source.Sections;
        if (links.Length < sourceLinks.Length)
        {
            links = new CubeSectionLinks[sourceLinks.Length];
        }

        sourceLinks.CopyTo(links);
        linkCount = sourceLinks.Length;
    }

    public void Release()
    {
        for (var i = 0; i < count; i++)
        {
            UnloadMesh(meshes[i]);
            meshes[i] = default;
        }

        count = 0;
        runCount = 0;
        sectionCount = 0;
        linkCount = 0;
        TriangleCount = 0;
        HasTranslucent = false;
    }

    public void Dispose() => Release();
}

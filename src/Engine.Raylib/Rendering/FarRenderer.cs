using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws the far terrain that the scene's <see cref="FarView"/> lists. Before drawing, on every
/// frame whether it is drawn or not, it takes over the tiles that arrived, frees those the game
/// retired and uploads a few arrivals and any tile listed to draw, handing each build's buffers back
/// to the view once the upload has read them; drawing then draws each tile in view with only the
/// walls that face the eye. The scene's end frees the rest.
/// Tiles in the atlas's looks use the block material; flat-coloured ones a cheaper one of their own.
/// </summary>
internal sealed class FarRenderer : IDisposable
{
    // A chunk whose blocks are still spawning is drawn both loaded and far: sunk by a hair, the far
    // copy loses the depth test to the loaded faces over it instead of flickering with them.
    private static readonly Matrix4x4 Sunk = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.02f, 0f));

    // Tiles uploaded a frame beyond those listed to draw: more than the game hands over in one.
    private const int ArrivalsPerFrame = 8;

    private readonly HashSet<FarMesh> uploaded = [];
    private readonly List<FarMesh> arrivals = [];
    private FarMesh[] order = new FarMesh[256];
    private float[] nearness = new float[256];
    private readonly FarShader? flatShader;
    private Material flatMaterial;

    public FarRenderer()
    {
        flatShader = FarShader.Load();
        flatMaterial = LoadMaterialDefault();
        if (flatShader is not null)
        {
            flatMaterial.Shader = flatShader.Shader;
        }
    }

    public int TrianglesDrawn { get; private set; }

    public int TilesDrawn { get; private set; }

    /// <summary>
    /// Takes the view's arrivals and retirements over, so the game's lists are empty for its next
    /// step, and uploads the next tiles. Uploading here rather than in drawing gives the buffers back
    /// on frames that are not drawn too: behind the loading screen hundreds of tiles arrive at once.
    /// </summary>
    public void Prepare(FarView view)
    {
        foreach (var retired in view.Retired)
        {
            Free(retired);
        }

        view.Retired.Clear();
        if (!view.IsOn)
        {
            // Turned off, the game took every build buffer back.
            arrivals.Clear();
        }

        arrivals.AddRange(view.Arrived);
        view.Arrived.Clear();
        if (!view.IsOn)
        {
            return;
        }

        // The oldest first, a few a frame: a world that has just loaded brings hundreds at once. A tile
        // retired before its turn has already taken its buffers back, and one drawn is uploaded already.
        var n = Math.Min(ArrivalsPerFrame, arrivals.Count);
        for (var i = 0; i < n; i++)
        {
            Upload(view, arrivals[i]);
        }

        arrivals.RemoveRange(0, n);
        foreach (var tile in view.Visible)
        {
            Upload(view, tile);
        }
    }

    public void Draw(FarView view, RenderSettings settings, Material blockMaterial, in Frustum frustum, Vector3 eye, float fog)
    {
        TrianglesDrawn = 0;
        TilesDrawn = 0;
        if (!view.IsOn)
        {
            return;
        }

        flatShader?.Set(eye, settings.SkyTop, settings.SkyHorizon, settings.Sky.Light, fog);
        var count = 0;
        foreach (var tile in view.Visible)
        {
            if (tile.Uploaded is null || tile.TriangleCount == 0 || !frustum.Intersects(tile.BoundsMin, tile.BoundsMax))
            {
                continue;
            }

            if (count == order.Length)
            {
                Array.Resize(ref order, count * 2);
                Array.Resize(ref nearness, count * 2);
            }

            order[count] = tile;
            nearness[count] = ViewMath.DistanceToBox(eye, tile.BoundsMin, tile.BoundsMax);
            count++;
        }

        // Nearest first, so that the depth test turns away the hidden pixels of what lies behind
        // before they are shaded; the atlas tiles are the near ones, so they go in one pass first.
        Array.Sort(nearness, order, 0, count);
        DrawPass(blockMaterial, Sunk, flat: false, count, eye, frustum);
        DrawPass(flatMaterial, Matrix4x4.Identity, flat: true, count, eye, frustum);
        Array.Clear(order, 0, count);
    }

    private void Upload(FarView view, FarMesh tile)
    {
        if (tile.Uploaded is not null || tile.TakeBuilt() is not { } built)
        {
            return;
        }

        var groups = new GpuCubeMesh[FarMesher.Groups];
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = new GpuCubeMesh();
            groups[g].Upload(built[g]);
        }

        tile.Uploaded = groups;
        uploaded.Add(tile);
        // The upload has read them: the next build may fill them.
        view.ReturnMeshes(built);
    }

    // Drawn by hand rather than by raylib's mesh draw, which draws a mesh whole: a group's walls
    // that face the eye are one run of its triangles. One shader setup serves the whole pass.
    private unsafe void DrawPass(Material material, Matrix4x4 transform, bool flat, int count, Vector3 eye, in Frustum frustum)
    {
        var started = false;
        for (var i = 0; i < count; i++)
        {
            var tile = order[i];
            if (tile.Flat != flat)
            {
                continue;
            }

            if (!started)
            {
                BoundDraw.Begin(material, transform);
                started = true;
            }

            var groups = (GpuCubeMesh[])tile.Uploaded!;
            // A big tile at the edge of the view is drawn only as far across as the view reaches.
            var reach = tile.Walls.Reach(frustum, tile.BoundsMin.Y, tile.BoundsMax.Y);
            for (var g = 0; g < groups.Length; g++)
            {
                var (first, triangles) = tile.Walls.Seen(g, eye.X, eye.Z, reach, tile.GroupTriangles[g]);
                if (triangles > 0)
                {
                    groups[g].DrawBound(first, triangles);
                    TrianglesDrawn += triangles;
                }
            }

            TilesDrawn++;
        }

        if (started)
        {
            BoundDraw.End();
        }
    }

    /// <summary>Frees every upload, for a new scene whose view starts empty.</summary>
    public void ReleaseAll()
    {
        foreach (var tile in uploaded)
        {
            Release(tile);
        }

        uploaded.Clear();
        arrivals.Clear();
    }

    public void Dispose()
    {
        ReleaseAll();
        if (flatShader is not null)
        {
            UnloadShader(flatShader.Shader);
        }

        // The material's maps were allocated with it; its shader is freed above.
        unsafe
        {
            MemFree(flatMaterial.Maps);
        }
    }

    private void Free(FarMesh tile)
    {
        if (uploaded.Remove(tile))
        {
            Release(tile);
        }
    }

    private static void Release(FarMesh tile)
    {
        if (tile.Uploaded is GpuCubeMesh[] groups)
        {
            foreach (var mesh in groups)
            {
                mesh.Dispose();
            }
        }

        tile.Uploaded = null;
    }
}

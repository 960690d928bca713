using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws the far terrain that the scene's <see cref="FarView"/> lists: a tile is uploaded the
/// first time it is listed (the game hands over only a few new ones a frame), drawn while in view
/// with only the walls that face the eye, and freed once the game retires it or the scene goes.
/// Tiles in the atlas's looks use the block material; flat-coloured ones a cheaper one of their own.
/// </summary>
internal sealed class FarRenderer : IDisposable
{
    // A chunk whose blocks are still spawning is drawn both loaded and far: sunk by a hair, the far
    // copy loses the depth test to the loaded faces over it instead of flickering with them.
    private static readonly Matrix4x4 Sunk = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, -0.02f, 0f));

    private readonly HashSet<FarMesh> uploaded = [];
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

    public void Draw(FarView view, RenderSettings settings, Material blockMaterial, in Frustum frustum, Vector3 eye, float fog)
    {
        TrianglesDrawn = 0;
        TilesDrawn = 0;
        view.Watched = true;
        foreach (var retired in view.Retired)
        {
            Free(retired);
        }

        view.Retired.Clear();
        if (!view.IsOn)
        {
            return;
        }

        flatShader?.Set(eye, settings.SkyTop, settings.SkyHorizon, settings.Sky.Light, fog);
        foreach (var tile in view.Visible)
        {
            if (tile.Uploaded is null)
            {
                Upload(view, tile);
            }

            if (tile.TriangleCount == 0 || !frustum.Intersects(tile.BoundsMin, tile.BoundsMax))
            {
                continue;
            }

            var material = tile.Flat ? flatMaterial : blockMaterial;
            var groups = (GpuCubeMesh[])tile.Uploaded!;
            for (var g = 0; g < groups.Length; g++)
            {
                if (Faces(g, tile, eye))
                {
                    groups[g].Draw(material, tile.Flat ? Matrix4x4.Identity : Sunk);
                    TrianglesDrawn += tile.GroupTriangles[g];
                }
            }

            TilesDrawn++;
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

    // Walls facing +x are seen only from beyond their planes, all of which lie within the tile's bounds.
    private static bool Faces(int group, FarMesh tile, Vector3 eye) => group switch
    {
        FarMesher.TopGroup => true,
        1 => eye.X > tile.BoundsMin.X,
        2 => eye.X < tile.BoundsMax.X,
        3 => eye.Z > tile.BoundsMin.Z,
        _ => eye.Z < tile.BoundsMax.Z,
    };

    private void Upload(FarView view, FarMesh tile)
    {
        var groups = new GpuCubeMesh[FarMesher.Groups];
        var built = tile.TakeForUpload(view);
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = new GpuCubeMesh();
            if (built is not null)
            {
                groups[g].Upload(built[g]);
            }
        }

        tile.Uploaded = groups;
        uploaded.Add(tile);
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

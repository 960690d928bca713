using Raylib_cs;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Draws the far terrain that the scene's <see cref="FarView"/> lists: a tile is uploaded the
/// first time it is listed (the game hands over only a few new ones a frame), drawn with the block
/// material while in view, and freed once the game retires it or the scene goes.
/// </summary>
internal sealed class FarRenderer : IDisposable
{
    private readonly HashSet<FarMesh> uploaded = [];

    public int TrianglesDrawn { get; private set; }

    public int TilesDrawn { get; private set; }

    public void Draw(FarView view, Material material, in Frustum frustum)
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

            ((GpuCubeMesh)tile.Uploaded!).Draw(material);
            TilesDrawn++;
            TrianglesDrawn += tile.TriangleCount;
        }
    }

    /// <summary>Frees every upload, for a new scene whose view starts empty.</summary>
    public void ReleaseAll()
    {
        foreach (var tile in uploaded)
        {
            (tile.Uploaded as GpuCubeMesh)?.Dispose();
            tile.Uploaded = null;
        }

        uploaded.Clear();
    }

    public void Dispose() => ReleaseAll();

    private void Upload(FarView view, FarMesh tile)
    {
        var gpu = new GpuCubeMesh();
        if (tile.TakeForUpload(view) is { } mesh)
        {
            gpu.Upload(mesh);
        }

        tile.Uploaded = gpu;
        uploaded.Add(tile);
    }

    private void Free(FarMesh tile)
    {
        if (uploaded.Remove(tile))
        {
            (tile.Uploaded as GpuCubeMesh)?.Dispose();
            tile.Uploaded = null;
        }
    }
}

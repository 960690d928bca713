using System.Numerics;

namespace Cubestead.Engine;

/// <summary>One far tile's meshes as the renderer meets them: built once, uploaded once, then only drawn.</summary>
public sealed class FarMesh
{
    public FarMesh(CubeMesh[] groups, bool flat, FarWalls walls)
    {
        Groups = groups;
        Flat = flat;
        Walls = walls;
        BoundsMin = groups[0].BoundsMin;
        BoundsMax = groups[0].BoundsMax;
        GroupTriangles = new int[groups.Length];
        for (var g = 0; g < groups.Length; g++)
        {
            GroupTriangles[g] = groups[g].TriangleCount;
            TriangleCount += GroupTriangles[g];
        }
    }

    /// <summary>The built meshes, one per <see cref="FarMesher"/> group, until the renderer uploads them; null afterwards.</summary>
    public CubeMesh[]? Groups { get; private set; }

    /// <summary>Coloured flat rather than from the atlas: drawn with a material of its own.</summary>
    public bool Flat { get; }

    /// <summary>Where the faces of each plane and row lie, as the mesher told.</summary>
    public FarWalls Walls { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public int TriangleCount { get; }

    public int[] GroupTriangles { get; }

    /// <summary>The renderer's own handle for the uploaded meshes.</summary>
    public object? Uploaded { get; set; }

    /// <summary>
    /// Takes the built meshes, for an upload or to hand them back unused; null when already taken.
    /// Whoever takes them returns them to <see cref="FarView.ReturnMeshes"/> once nothing reads them.
    /// </summary>
    public CubeMesh[]? TakeBuilt()
    {
        var groups = Groups;
        Groups = null;
        return groups;
    }
}

/// <summary>
/// The terrain drawn beyond the load window: what the game wants drawn this frame and what it has
/// let go of. The game fills it in its frame step; the renderer takes the lists over before drawing,
/// uploads new meshes and frees retired ones, all on the main thread. The view owns the spare mesh
/// buffers: the game rents them for its builds, and they come back only once nothing reads them.
/// </summary>
public sealed class FarView
{
    /// <summary>How far the far terrain reaches, in blocks; 0 is off. The fog is total there.</summary>
    public float Distance { get; set; }

    /// <summary>The tiles to draw this frame; the game chooses them so that they neither overlap nor leave holes.</summary>
    public List<FarMesh> Visible { get; } = [];

    /// <summary>
    /// Tiles the game took in since a renderer last took the list over. A renderer uploads them a
    /// few a frame, drawn or not, so their build buffers serve the next tiles instead of waiting with them.
    /// </summary>
    public List<FarMesh> Arrived { get; } = [];

    /// <summary>Tiles the game no longer keeps; the renderer frees their uploads and empties the list.</summary>
    public List<FarMesh> Retired { get; } = [];

    /// <summary>
    /// Spare sets of mesh buffers kept at most: enough for the tiles in the workers' hands and those
    /// waiting for upload, even while the player crosses into new tiles. The burst of tiles built
    /// while a world loads needs several times more, once; kept, they would only sit in memory.
    /// </summary>
    public const int MaxSpareSets = 64;

    private readonly Stack<CubeMesh[]> spares = new();

    /// <summary>Whether far terrain is on: the fog then reaches to its distance.</summary>
    public bool IsOn => Distance > 0f;

    /// <summary>Fresh meshes for one tile's groups, reused when a tile's buffers were handed back.</summary>
    public CubeMesh[] RentMeshes()
    {
        if (spares.TryPop(out var spare))
        {
            return spare;
        }

        var groups = new CubeMesh[FarMesher.Groups];
        for (var i = 0; i < groups.Length; i++)
        {
            groups[i] = new CubeMesh();
        }

        return groups;
    }

    /// <summary>Takes back a tile's mesh buffers once their upload is done, or when no upload will read them; beyond the spares kept, they go.</summary>
    public void ReturnMeshes(CubeMesh[] groups)
    {
        if (spares.Count < MaxSpareSets)
        {
            spares.Push(groups);
        }
    }
}

using System.Numerics;

namespace Cubestead.Engine;

/// <summary>One far tile's mesh as the renderer meets it: built once, uploaded once, then only drawn.</summary>
public sealed class FarMesh
{
    public FarMesh(CubeMesh mesh)
    {
        Mesh = mesh;
        BoundsMin = mesh.BoundsMin;
        BoundsMax = mesh.BoundsMax;
        TriangleCount = mesh.TriangleCount;
    }

    /// <summary>The built mesh until the renderer uploads it; null afterwards (its buffers go back to <see cref="FarView.SpareMeshes"/>).</summary>
    public CubeMesh? Mesh { get; internal set; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }

    public int TriangleCount { get; }

    /// <summary>The renderer's own handle for the uploaded mesh.</summary>
    public object? Uploaded { get; set; }

    /// <summary>Hands the built mesh over for upload; its buffers are kept for a later tile.</summary>
    public CubeMesh? TakeForUpload(FarView view)
    {
        var mesh = Mesh;
        Mesh = null;
        if (mesh is not null)
        {
            view.SpareMeshes.Push(mesh);
        }

        return mesh;
    }
}

/// <summary>
/// The terrain drawn beyond the load window: what the game wants drawn this frame and what it has
/// let go of. The game fills it in its frame step; the renderer reads it, uploads new meshes and
/// frees retired ones, both on the main thread.
/// </summary>
public sealed class FarView
{
    /// <summary>How far the far terrain reaches, in blocks; 0 is off. The fog is total there.</summary>
    public float Distance { get; set; }

    /// <summary>The tiles to draw this frame; the game chooses them so that they neither overlap nor leave holes.</summary>
    public List<FarMesh> Visible { get; } = [];

    /// <summary>Tiles the game no longer keeps; the renderer frees their uploads and empties the list.</summary>
    public List<FarMesh> Retired { get; } = [];

    /// <summary>Mesh buffers already uploaded, for the next tiles to be built into.</summary>
    public Stack<CubeMesh> SpareMeshes { get; } = new();

    /// <summary>Set by a renderer that draws this view, so that nothing is streamed for nobody.</summary>
    public bool Watched { get; set; }

    /// <summary>Whether far terrain is on: the fog then reaches to its distance.</summary>
    public bool IsOn => Distance > 0f;
}

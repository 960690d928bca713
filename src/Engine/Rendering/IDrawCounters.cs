namespace Cubestead.Engine;

/// <summary>What the renderer drew in the last frame it drew, for diagnostics and benchmarks.</summary>
public interface IDrawCounters
{
    /// <summary>Triangles sent to the GPU, far tiles included.</summary>
    int TrianglesDrawn { get; }

    /// <summary>Cube groups drawn, and skipped as outside the view or past the fog.</summary>
    int GroupsDrawn { get; }

    int GroupsCulled { get; }

    /// <summary>Group meshes uploaded anew.</summary>
    int GroupsRebuilt { get; }

    /// <summary>Far tiles drawn, and the triangles among <see cref="TrianglesDrawn"/> that were theirs.</summary>
    int FarTilesDrawn { get; }

    int FarTrianglesDrawn { get; }

    /// <summary>Pictures drawn since the window opened: a frame whose picture was kept is not drawn.</summary>
    long FramesDrawn { get; }
}

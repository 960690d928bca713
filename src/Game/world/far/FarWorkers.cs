using Cubestead.Engine;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>One far tile to build on a worker: key and journal cells in, mesh out; the worker's alone until taken back.</summary>
internal sealed class FarJob : WorkerJob
{
    public FarTileKey key;
    public readonly List<FarEdit> edits = [];
    public CubeMesh[] meshes = [];

    /// <summary>Made afresh for each tile, on its worker: the finished mesh keeps it.</summary>
    public FarWalls? walls;
    public bool flat;
}

/// <summary>
/// Threads that build far tiles (columns, then mesh), each with its own noise layers, columns and
/// mesher; the far terrain takes the finished jobs on the main thread. The atlas is only read.
/// </summary>
internal sealed class FarWorkers : IDisposable
{
    private readonly WorkerPool<FarJob> pool;

    public FarWorkers(Noise source, CubeAtlas atlas, int threads, WorldType type = WorldType.Classic)
    {
        pool = new WorkerPool<FarJob>("far terrain", threads, () =>
        {
            var sampler = new FarSampler(source.Copy(), type);
            var columns = new FarColumns();
            var mesher = new FarMesher();
            return job =>
            {
                sampler.Fill(job.key, job.edits, columns);
                job.walls ??= new FarWalls();
                mesher.Build(columns, atlas, job.meshes, job.walls);
                job.flat = mesher.BuiltFlat;
            };
        }, ThreadPriority.BelowNormal);
    }

    public void Submit(FarJob job) => pool.Submit(job);

    public bool TryTakeFinished(out FarJob job) => pool.TryTakeFinished(out job);

    public void Dispose() => pool.Dispose();
}

using Cubestead.Engine;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>One chunk's terrain to compute on a worker: the coordinates in, the grid out.</summary>
internal sealed class TerrainJob : WorkerJob
{
    public int cx;
    public int cz;
    public byte[] grid = [];
}

/// <summary>
/// Threads that compute chunk terrain (noise fields and cell rules), each with its own copy of the
/// noise layers; the world map takes the finished jobs on the main thread. Nothing here touches
/// the scene or the journal.
/// </summary>
internal sealed class TerrainWorkers : IDisposable
{
    private readonly WorkerPool<TerrainJob> pool;

    public TerrainWorkers(Noise source, int threads, WorldType type = WorldType.Classic)
    {
        Source = source;
        Type = type;
        pool = new WorkerPool<TerrainJob>("terrain", threads, () =>
        {
            var terrain = new ChunkTerrain(source.Copy(), type);
            return job => terrain.Fill(job.grid, job.cx, job.cz);
        }, ThreadPriority.BelowNormal);
    }

    /// <summary>The noise layers the workers copied; their results are terrain of these layers only.</summary>
    public Noise Source { get; }

    public WorldType Type { get; }

    public void Submit(TerrainJob job) => pool.Submit(job);

    public bool TryTakeFinished(out TerrainJob job) => pool.TryTakeFinished(out job);

    /// <summary>Holds jobs that have not started yet, until <see cref="Resume"/>; for tests that edit while a job waits.</summary>
    internal void Pause() => pool.Pause();

    internal void Resume() => pool.Resume();

    public void Dispose() => pool.Dispose();
}

namespace Cubestead.Engine;

/// <summary>One meshing job: the snapshot it reads, the mesh it writes, and who asked for it.</summary>
public sealed class CubeMeshJob : WorkerJob
{
    public CubeSnapshot Snapshot { get; } = new();

    public CubeMesh Mesh { get; } = new();

    /// <summary>The caller's own: what the mesh belongs to and which state of it was copied.</summary>
    public object? Owner { get; set; }

    public long Stamp { get; set; }

    internal CubeAtlas? Atlas { get; set; }
}

/// <summary>
/// Meshes snapshots on worker threads, a mesher each. The main thread rents a job, fills its
/// snapshot, submits it and later takes it back finished; a fixed set of jobs is reused, so
/// steady meshing allocates nothing. With no workers, <see cref="Submit"/> meshes in place.
/// </summary>
public sealed class CubeMeshJobs : IDisposable
{
    private readonly Stack<CubeMeshJob> free = new();
    private readonly Queue<CubeMeshJob> meshedInPlace = new();
    private readonly WorkerPool<CubeMeshJob> pool;
    private readonly CubeMesher inPlace = new();

    public CubeMeshJobs(int workers, int jobs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(workers);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        for (var i = 0; i < jobs; i++)
        {
            free.Push(new CubeMeshJob());
        }

        pool = new WorkerPool<CubeMeshJob>("mesher", workers, () =>
        {
            var mesher = new CubeMesher();
            return job => Mesh(mesher, job);
        }, ThreadPriority.BelowNormal);
    }

    /// <summary>Jobs submitted and not yet taken back.</summary>
    public int InFlight { get; private set; }

    /// <summary>A free job, or null when every job is out.</summary>
    public CubeMeshJob? Rent() => free.Count > 0 ? free.Pop() : null;

    /// <summary>Returns a job unused or once its mesh has been read.</summary>
    public void Return(CubeMeshJob job)
    {
        job.Owner = null;
        free.Push(job);
    }

    public void Submit(CubeMeshJob job, CubeAtlas atlas)
    {
        job.Atlas = atlas;
        job.Error = null;
        InFlight++;
        if (pool.Count == 0)
        {
            try
            {
                Mesh(inPlace, job);
            }
            catch (Exception error)
            {
                job.Error = error;
            }

            meshedInPlace.Enqueue(job);
            return;
        }

        pool.Submit(job);
    }

    /// <summary>The next finished job, if any; the caller returns it when done with its mesh.</summary>
    public bool TryTake(out CubeMeshJob job)
    {
        if (meshedInPlace.TryDequeue(out job!) || pool.TryTakeFinished(out job))
        {
            InFlight--;
            return true;
        }

        return false;
    }

    public void Dispose() => pool.Dispose();

    // A mesh half built when the mesher threw is emptied, so nobody uploads it by mistake.
    private static void Mesh(CubeMesher mesher, CubeMeshJob job)
    {
        try
        {
            mesher.Build(job.Snapshot, job.Atlas!, job.Mesh);
        }
        catch
        {
            job.Mesh.Clear();
            throw;
        }
    }
}

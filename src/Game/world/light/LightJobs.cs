using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// Chunk light computed on worker threads: the main thread copies a chunk's grid and its
/// neighbours' into a job, a worker computes the light, and <see cref="TakeFinished"/> hands it
/// back on the main thread. A result is stale when an edit came near the chunk after the copy;
/// it is then asked for again. With no workers a job runs in place, at once.
/// </summary>
internal sealed class LightJobs : IDisposable
{
    private const int MaxJobs = 6;

    private readonly Stack<ChunkLightJob> free = new();
    private readonly Dictionary<(int cx, int cz), ChunkLightJob> running = [];
    private readonly List<(int cx, int cz)> wanted = [];
    private readonly Dictionary<(int cx, int cz), long> lastEdit = [];
    private readonly ChunkLightSolver inPlace = new();
    private readonly Queue<ChunkLightJob> doneInPlace = new();
    private WorkerPool<ChunkLightJob>? pool;
    private int workers;
    private long edits;

    public bool InPlace => workers == 0;

    /// <summary>Jobs asked for and not yet handed back.</summary>
    public int Pending => running.Count + wanted.Count;

    /// <summary>How many threads to compute on, started with the first job; 0 computes in place.</summary>
    public void Start(int count) => workers = pool is null ? count : workers;


    /// <summary>Counts an edit in a chunk, so that results copied before it come out stale.</summary>
    public void Edited(int cx, int cz) => lastEdit[(cx, cz)] = ++edits;

    /// <summary>Asks for a chunk's light once; it is copied when a job is free.</summary>
    public void Want(int cx, int cz)
    {
        if (!running.ContainsKey((cx, cz)) && !wanted.Contains((cx, cz)))
        {
            wanted.Add((cx, cz));
        }
    }

    /// <summary>Copies the wanted chunks that still load into free jobs and hands them over, in the order asked.</summary>
    public void SubmitWanted(Map map)
    {
        var sent = 0;
        for (; sent < wanted.Count && running.Count < MaxJobs; sent++)
        {
            var (cx, cz) = wanted[sent];
            if (map.GeneratedAt(cx, cz) is not { status: ChunkStatus.BlockLoaded or ChunkStatus.BlockLoading })
            {
                continue;
            }

            var job = free.TryPop(out var spare) ? spare : new ChunkLightJob();
            job.cx = cx;
            job.cz = cz;
            job.stamp = edits;
            job.failedInPlace = null;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    job.Copy(dx, dz, map.GeneratedAt(cx + dx, cz + dz));
                }
            }

            running[(cx, cz)] = job;
            Run(job);
        }

        wanted.RemoveRange(0, sent);
    }

    /// <summary>The next finished job; a stale one is asked for again and not handed back. The caller returns it.</summary>
    public bool TakeFinished(out ChunkLightJob job)
    {
        while (doneInPlace.TryDequeue(out job!) || (pool is not null && pool.TryTakeFinished(out job)))
        {
            running.Remove((job.cx, job.cz));
            if (job.Failure is null && Stale(job))
            {
                Want(job.cx, job.cz);
                Return(job);
                continue;
            }

            return true;
        }

        return false;
    }

    public void Return(ChunkLightJob job) => free.Push(job);

    public void Dispose() => pool?.Dispose();

    private void Run(ChunkLightJob job)
    {
        if (workers > 0)
        {
            pool ??= new WorkerPool<ChunkLightJob>("light", workers, () =>
            {
                var solver = new ChunkLightSolver();
                return solver.Solve;
            }, ThreadPriority.BelowNormal);
            pool.Submit(job);
            return;
        }

        try
        {
            inPlace.Solve(job);
        }
        catch (Exception error)
        {
            job.failedInPlace = error;
        }

        doneInPlace.Enqueue(job);
    }

    private bool Stale(ChunkLightJob job)
    {
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                if (lastEdit.TryGetValue((job.cx + dx, job.cz + dz), out var at) && at > job.stamp)
                {
                    return true;
                }
            }
        }

        return false;
    }
}

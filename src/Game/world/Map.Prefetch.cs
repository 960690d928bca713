namespace Cubestead.World;

/// <summary>
/// Terrain computed ahead on worker threads. The streaming routine names the load window and the
/// way the player is heading; the chunks just beyond that side are computed on the workers, and
/// <see cref="calcChunk"/> takes a finished grid instead of computing one in place. The journal is
/// applied when a grid is taken, on the main thread, so an edit made while a job ran is in it.
/// </summary>
public sealed partial class Map
{
    /// <summary>Rings beyond the load window computed ahead: loading needs the first as neighbours, the next one crossing later.</summary>
    private const int PrepareMargin = 2;

    /// <summary>Jobs waiting, running or finished at once; each holds a grid.</summary>
    private const int MaxPrepared = 48;

    /// <summary>Spare grids kept for the next chunks met; enough for a row of the widest window.</summary>
    private const int KeptGrids = 32;

    /// <summary>Moving less than this along an axis between two passes (in blocks), the player is not heading that way.</summary>
    private const float HeadingStep = 0.01f;

    private readonly GridPool grids = new(KeptGrids);
    private readonly Dictionary<(int cx, int cz), TerrainJob> prepared = [];
    private readonly HashSet<(int cx, int cz)> preparing = [];
    private readonly Stack<TerrainJob> spareJobs = new();
    private readonly List<Candidate> candidates = [];
    private TerrainWorkers? workers;
    private ChunkTerrain? terrain;

    /// <summary>Threads that compute terrain ahead of the streaming, set before the scene starts; 0 computes every chunk in place.</summary>
    public int TerrainWorkerCount { get; set; }

    /// <summary>Chunks whose grid came from a worker rather than from computing in place.</summary>
    public int PreparedTaken { get; private set; }

    /// <summary>Grids the workers have finished and nobody has taken yet.</summary>
    public int PreparedCount => prepared.Count;

    /// <summary>Jobs asked for whose results have not come back yet.</summary>
    internal int PreparingCount => preparing.Count;

    internal TerrainWorkers? Workers => workers;

    /// <summary>A worker count that leaves most cores to drawing and the main thread.</summary>
    public static int DefaultWorkerCount => Math.Clamp(Environment.ProcessorCount / 4, 1, 3);

    /// <summary>
    /// Asks the workers for the chunks within two rings beyond the load window on the sides the
    /// player heads for (how far it moved along x and z since the last pass), nearest first;
    /// forgets finished ones left far behind.
    /// </summary>
    public void PrepareAhead(int cx0, int cx1, int cz0, int cz1, float towardX, float towardZ)
    {
        if (!WorkersServe())
        {
            return;
        }

        CollectPrepared();
        foreach (var (key, job) in prepared)
        {
            if (Outside(key.cx, key.cz, cx0, cx1, cz0, cz1, PrepareMargin + 1))
            {
                prepared.Remove(key);
                Recycle(job);
            }
        }

        var ax = Heading(towardX);
        var az = Heading(towardZ);
        if (ax == 0 && az == 0)
        {
            return;
        }

        candidates.Clear();
        var midX = (cx0 + cx1) * 0.5f;
        var midZ = (cz0 + cz1) * 0.5f;
        // Two rings out on a leading side, one ring (the neighbours loading needs) across it.
        var fromX = cx0 - (ax < 0 ? PrepareMargin : 1);
        var toX = cx1 + (ax > 0 ? PrepareMargin : 1);
        var fromZ = cz0 - (az < 0 ? PrepareMargin : 1);
        var toZ = cz1 + (az > 0 ? PrepareMargin : 1);
        for (var cx = fromX; cx <= toX; cx++)
        {
            for (var cz = fromZ; cz <= toZ; cz++)
            {
                var outX = cx < cx0 ? cx0 - cx : cx > cx1 ? cx - cx1 : 0;
                var outZ = cz < cz0 ? cz0 - cz : cz > cz1 ? cz - cz1 : 0;
                var ahead = (ax > 0 && cx > cx1) || (ax < 0 && cx < cx0) || (az > 0 && cz > cz1) || (az < 0 && cz < cz0);
                if (!ahead || Known(cx, cz))
                {
                    continue;
                }

                // Nearer rings first, and in a ring the chunks straight ahead.
                var ring = Math.Max(outX, outZ);
                var across = ((cx - midX) * (cx - midX)) + ((cz - midZ) * (cz - midZ));
                candidates.Add(new Candidate(cx, cz, (ring * 1_000_000f) + across));
            }
        }

        candidates.Sort(static (a, b) => a.order.CompareTo(b.order));
        for (var i = 0; i < candidates.Count && prepared.Count + preparing.Count < MaxPrepared; i++)
        {
            Submit(candidates[i].cx, candidates[i].cz);
        }
    }

    /// <summary>Asks a worker for one chunk's terrain; false when there are no workers or it is already asked for.</summary>
    internal bool Prepare(int cx, int cz)
    {
        if (!WorkersServe() || prepared.ContainsKey((cx, cz)) || preparing.Contains((cx, cz)))
        {
            return false;
        }

        Submit(cx, cz);
        return true;
    }

    /// <summary>The one hand-over point: finished jobs move from the workers to the map, on the main thread.</summary>
    internal void CollectPrepared()
    {
        if (workers is null)
        {
            return;
        }

        while (workers.TryTakeFinished(out var job))
        {
            var key = (job.cx, job.cz);
            preparing.Remove(key);
            if (job.Error is { } error)
            {
                // The chunk is computed in place when it is needed, by the same code, and meets the error there too if it lasts.
                Log.Error("terrain of chunk " + Text.Int(job.cx) + "," + Text.Int(job.cz) + " failed on a worker", error);
                Recycle(job);
                continue;
            }

            // A chunk computed in place meanwhile needs no second grid.
            if (Registered(job.cx, job.cz) is { } config && config.status != ChunkStatus.Unload)
            {
                Recycle(job);
            }
            else
            {
                prepared[key] = job;
            }
        }
    }

    /// <summary>A finished grid for the chunk, now the caller's; null when none is finished.</summary>
    private byte[]? TakePrepared(int cx, int cz)
    {
        if (!WorkersServe())
        {
            return null;
        }

        CollectPrepared();
        if (!prepared.Remove((cx, cz), out var job))
        {
            return null;
        }

        var grid = job.grid;
        job.grid = [];
        Recycle(job);
        PreparedTaken++;
        return grid;
    }

    /// <summary>Puts a finished grid into a registered chunk in place of its own; false when none is finished.</summary>
    private bool TakePrepared(ChunkConfig config)
    {
        if (TakePrepared(config.cx, config.cz) is not { } grid)
        {
            return false;
        }

        grids.Return(config.Cells.Adopt(grid));
        return true;
    }

    /// <summary>Terrain in place, into the chunk's own grid, by the same code the workers run.</summary>
    private ChunkTerrain InPlaceTerrain()
    {
        // A test may give the map other noise layers after start-up.
        if (terrain is null || terrain.Noise != sNoise || terrain.Type != WorldType)
        {
            terrain = new ChunkTerrain(sNoise, WorldType);
        }

        return terrain;
    }

    private void StartWorkers()
    {
        if (TerrainWorkerCount > 0)
        {
            workers = new TerrainWorkers(sNoise, TerrainWorkerCount, WorldType);
        }

        Light.Start(TerrainWorkerCount);
    }

    protected override void OnDestroyed()
    {
        workers?.Dispose();
        workers = null;
        light?.Dispose();
    }

    // Results of other noise layers than the map's would be the wrong terrain.
    private bool WorkersServe() => workers is not null && workers.Source == sNoise && workers.Type == WorldType;

    private bool Known(int cx, int cz) => registry.ContainsKey((cx, cz)) || prepared.ContainsKey((cx, cz)) || preparing.Contains((cx, cz));

    private void Submit(int cx, int cz)
    {
        var job = spareJobs.TryPop(out var spare) ? spare : new TerrainJob();
        job.cx = cx;
        job.cz = cz;
        job.grid = grids.Rent();
        preparing.Add((cx, cz));
        workers!.Submit(job);
    }

    private void Recycle(TerrainJob job)
    {
        if (job.grid.Length > 0)
        {
            grids.Return(job.grid);
        }

        job.grid = [];
        spareJobs.Push(job);
    }

    private static int Heading(float step) => step > HeadingStep ? 1 : step < -HeadingStep ? -1 : 0;

    private static bool Outside(int cx, int cz, int cx0, int cx1, int cz0, int cz1, int margin) =>
        cx < cx0 - margin || cx > cx1 + margin || cz < cz0 - margin || cz > cz1 + margin;

    private readonly record struct Candidate(int cx, int cz, float order);
}

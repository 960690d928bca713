using SimplexNoise;

namespace Cubestead.World;

/// <summary>One chunk's terrain to compute on a worker: the coordinates in, the grid out.</summary>
internal sealed class TerrainJob
{
    public int cx;
    public int cz;
    public int[] grid = [];
    public bool failed;
}

/// <summary>
/// Threads that compute chunk terrain (noise fields and cell rules), each with its own copy of the
/// noise layers. Jobs go in and come back through two queues under one lock; the world map takes
/// the finished ones on the main thread. Nothing here touches the scene or the journal.
/// </summary>
internal sealed class TerrainWorkers : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<TerrainJob> waiting = new();
    private readonly Queue<TerrainJob> finished = new();
    private bool stopping;
    private bool paused;

    public TerrainWorkers(Noise source, int threads)
    {
        Source = source;
        for (var i = 0; i < threads; i++)
        {
            var terrain = new ChunkTerrain(source.Copy());
            var thread = new Thread(() => Work(terrain)) { IsBackground = true, Name = "terrain " + i };
            thread.Start();
        }
    }

    /// <summary>The noise layers the workers copied; their results are terrain of these layers only.</summary>
    public Noise Source { get; }

    public void Submit(TerrainJob job)
    {
        lock (gate)
        {
            waiting.Enqueue(job);
            Monitor.Pulse(gate);
        }
    }

    public bool TryTakeFinished(out TerrainJob job)
    {
        lock (gate)
        {
            return finished.TryDequeue(out job!);
        }
    }

    /// <summary>Holds jobs that have not started yet, until <see cref="Resume"/>; for tests that edit while a job waits.</summary>
    internal void Pause()
    {
        lock (gate)
        {
            paused = true;
        }
    }

    internal void Resume()
    {
        lock (gate)
        {
            paused = false;
            Monitor.PulseAll(gate);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }

    private void Work(ChunkTerrain terrain)
    {
        while (true)
        {
            TerrainJob job;
            lock (gate)
            {
                while (!stopping && (paused || waiting.Count == 0))
                {
                    Monitor.Wait(gate);
                }

                if (stopping)
                {
                    return;
                }

                job = waiting.Dequeue();
            }

            try
            {
                terrain.Fill(job.grid, job.cx, job.cz);
                job.failed = false;
            }
            catch (Exception)
            {
                // The main thread computes the chunk in place instead, and meets the error there.
                job.failed = true;
            }

            lock (gate)
            {
                finished.Enqueue(job);
            }
        }
    }
}

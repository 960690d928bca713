using Cubestead.Engine;
using SimplexNoise;

namespace Cubestead.World;

/// <summary>One far tile to build on a worker: key and journal cells in, mesh out.</summary>
internal sealed class FarJob
{
    public FarTileKey key;
    public readonly List<FarEdit> edits = [];
    public CubeMesh[] meshes = [];
    public bool flat;

    /// <summary>The tile was edited after this job copied the journal: its result is already old.</summary>
    public bool outdated;
    public bool failed;
}

/// <summary>
/// Threads that build far tiles (columns, then mesh), each with its own noise layers, columns and
/// mesher. Jobs go in and come back through two queues under one lock; the far terrain takes the
/// finished ones on the main thread. The atlas is only read.
/// </summary>
internal sealed class FarWorkers : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<FarJob> waiting = new();
    private readonly Queue<FarJob> finished = new();
    private bool stopping;

    public FarWorkers(Noise source, CubeAtlas atlas, int threads)
    {
        for (var i = 0; i < threads; i++)
        {
            var sampler = new FarSampler(source.Copy());
            var thread = new Thread(() => Work(sampler, atlas)) { IsBackground = true, Name = "far terrain " + i };
            thread.Start();
        }
    }

    public void Submit(FarJob job)
    {
        lock (gate)
        {
            waiting.Enqueue(job);
            Monitor.Pulse(gate);
        }
    }

    public bool TryTakeFinished(out FarJob job)
    {
        lock (gate)
        {
            return finished.TryDequeue(out job!);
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

    private void Work(FarSampler sampler, CubeAtlas atlas)
    {
        var columns = new FarColumns();
        var mesher = new FarMesher();
        while (true)
        {
            FarJob job;
            lock (gate)
            {
                while (!stopping && waiting.Count == 0)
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
                sampler.Fill(job.key, job.edits, columns);
                mesher.Build(columns, atlas, job.meshes);
                job.flat = mesher.BuiltFlat;
                job.failed = false;
            }
            catch (Exception)
            {
                // The tile is asked for again; the horizon keeps what it drew there meanwhile.
                job.failed = true;
            }

            lock (gate)
            {
                finished.Enqueue(job);
            }
        }
    }
}

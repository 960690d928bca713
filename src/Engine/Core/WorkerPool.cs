namespace Cubestead.Engine;

/// <summary>
/// Threads that run jobs of one kind, each worker with state of its own (its noise copy, its
/// mesher). Jobs go in and come back through two queues under one lock; the owner submits and
/// takes finished jobs on its own thread. A job that throws comes back with its exception, and the
/// worker goes on. Nothing here allocates once the queues have grown.
/// </summary>
public sealed class WorkerPool<TJob> : IDisposable
    where TJob : WorkerJob
{
    private readonly object gate = new();
    private readonly Queue<TJob> waiting = new();
    private readonly Queue<TJob> finished = new();
    private readonly Thread[] threads;
    private bool stopping;
    private bool paused;

    /// <param name="name">The threads' name, numbered.</param>
    /// <param name="count">How many threads.</param>
    /// <param name="newWorker">Makes one worker's job routine and its state; called once per thread, here.</param>
    /// <param name="priority">The threads' priority; below normal, they give way to the frame on every system.</param>
    public WorkerPool(string name, int count, Func<Action<TJob>> newWorker, ThreadPriority priority = ThreadPriority.Normal)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        threads = new Thread[count];
        for (var i = 0; i < count; i++)
        {
            var run = newWorker();
            threads[i] = new Thread(() =>
            {
                ThreadNice.Apply(priority);
                Work(run);
            })
            { IsBackground = true, Name = name + " " + i, Priority = priority };
            threads[i].Start();
        }
    }

    public int Count => threads.Length;

    public void Submit(TJob job)
    {
        job.Error = null;
        lock (gate)
        {
            waiting.Enqueue(job);
            Monitor.Pulse(gate);
        }
    }

    public bool TryTakeFinished(out TJob job)
    {
        lock (gate)
        {
            return finished.TryDequeue(out job!);
        }
    }

    /// <summary>Holds jobs that have not started yet, until <see cref="Resume"/>; for tests that act while a job waits.</summary>
    public void Pause()
    {
        lock (gate)
        {
            paused = true;
        }
    }

    public void Resume()
    {
        lock (gate)
        {
            paused = false;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Stops the threads once their current job is done; jobs still waiting are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }
    }

    private void Work(Action<TJob> run)
    {
        while (true)
        {
            TJob job;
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
                run(job);
            }
            catch (Exception error)
            {
                job.Error = error;
            }

            lock (gate)
            {
                finished.Enqueue(job);
            }
        }
    }
}

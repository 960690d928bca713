namespace Cubestead.Engine;

/// <summary>
/// Writes that run off the main thread and may outlive the scene that began them, one at a time
/// per key (a folder): whoever next touches that folder, or the host at its end, waits for them.
/// </summary>
public sealed class BackgroundWrites
{
    private readonly object gate = new();
    private readonly Dictionary<string, Task> running = new(StringComparer.Ordinal);

    /// <summary>Starts the work after any earlier work of the key; the work catches its own errors.</summary>
    public void Start(string key, Action work)
    {
        lock (gate)
        {
            var before = running.GetValueOrDefault(key);
            running[key] = before is null ? Task.Run(work) : before.ContinueWith(_ => work(), TaskScheduler.Default);
        }
    }

    /// <summary>Whether work of the key has not yet finished.</summary>
    public bool IsRunning(string key)
    {
        lock (gate)
        {
            return running.TryGetValue(key, out var task) && !task.IsCompleted;
        }
    }

    /// <summary>Waits until the key's work, if any, has finished.</summary>
    public void Join(string key)
    {
        Task? task;
        lock (gate)
        {
            task = running.GetValueOrDefault(key);
        }

        task?.Wait();
        lock (gate)
        {
            if (task is not null && running.GetValueOrDefault(key) == task)
            {
                running.Remove(key);
            }
        }
    }

    /// <summary>Waits for every key's work.</summary>
    public void JoinAll()
    {
        string[] keys;
        lock (gate)
        {
            keys = [.. running.Keys];
        }

        foreach (var key in keys)
        {
            Join(key);
        }
    }
}

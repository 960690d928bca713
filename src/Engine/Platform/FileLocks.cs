namespace Cubestead.Engine;

/// <summary>What taking a lock came to.</summary>
public enum LockOutcome
{
    Held,
    HeldElsewhere,
    Unavailable,
}

/// <summary>The folders this process holds locked, by path; they outlive a scene change.</summary>
public sealed class FileLocks
{
    private readonly Lock gate = new();
    private readonly Dictionary<string, FileLock> held = new(StringComparer.Ordinal);

    /// <summary>Locks the folder, or finds it locked here already. Unavailable carries why it could not be opened or locked.</summary>
    public LockOutcome TakeFolder(string path, out Exception? unavailable)
    {
        unavailable = null;
        lock (gate)
        {
            if (held.ContainsKey(path))
            {
                return LockOutcome.Held;
            }

            try
            {
                var stream = FileLock.TryTakeFolder(path);
                if (stream is null)
                {
                    return LockOutcome.HeldElsewhere;
                }

                held[path] = stream;
                return LockOutcome.Held;
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                unavailable = error;
                return LockOutcome.Unavailable;
            }
        }
    }

    public bool Holds(string path)
    {
        lock (gate)
        {
            return held.ContainsKey(path);
        }
    }

    /// <summary>Lets the lock go.</summary>
    public void Release(string path)
    {
        lock (gate)
        {
            if (held.Remove(path, out var stream))
            {
                stream.Dispose();
            }
        }
    }

    public void ReleaseAll()
    {
        lock (gate)
        {
            foreach (var stream in held.Values)
            {
                stream.Dispose();
            }

            held.Clear();
        }
    }
}

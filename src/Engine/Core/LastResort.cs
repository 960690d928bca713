namespace Cubestead.Engine;

/// <summary>
/// Saves that may run on any thread once the frame loop no longer answers. Each writes only what
/// the loop handed over before, so it never reads a scene that is in the middle of a step.
/// </summary>
public sealed class LastResort
{
    private readonly Lock gate = new();
    private readonly List<Action> saves = [];

    /// <summary>Adds a save; disposing the answer takes it away again (the scene that owns it ends).</summary>
    public IDisposable Register(Action save)
    {
        ArgumentNullException.ThrowIfNull(save);
        lock (gate)
        {
            saves.Add(save);
        }

        return new Registration(this, save);
    }

    /// <summary>Runs every save; one that fails is logged and the others still run.</summary>
    public void RunAll(Log log)
    {
        Action[] now;
        lock (gate)
        {
            now = [.. saves];
        }

        foreach (var save in now)
        {
            try
            {
                save();
            }
            catch (Exception error)
            {
                log.Write("last save before exit failed: " + error.Message);
            }
        }
    }

    private void Remove(Action save)
    {
        lock (gate)
        {
            saves.Remove(save);
        }
    }

    private sealed class Registration(LastResort owner, Action save) : IDisposable
    {
        public void Dispose() => owner.Remove(save);
    }
}

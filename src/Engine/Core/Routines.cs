namespace Cubestead.Engine;

/// <summary>What a routine yields: resume after this much game time (0 is the next frame).</summary>
public readonly record struct Wait(float Seconds)
{
    public static Wait NextFrame => new(0f);

    public static Wait For(float seconds) => new(seconds);
}

/// <summary>
/// Repeating routines on game time. Starting one runs its first pass inside the call; an
/// exception ends that routine alone and is logged.
/// </summary>
public sealed class Scheduler
{
    private sealed class Routine(string name, IEnumerator<Wait> steps)
    {
        public string Name { get; } = name;
        public IEnumerator<Wait> Steps { get; } = steps;
        public double WakeAt { get; set; }
        public bool Done { get; set; }
    }

    private readonly Clock clock;
    private readonly Log log;
    private readonly List<Routine> routines = [];
    private readonly List<Routine> due = [];

    public Scheduler(Clock clock, Log log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Told of every error that ended a routine, after it is logged.</summary>
    public event Action<string, Exception>? Failed;

    public int Count => routines.Count;

    public bool IsRunning(string name) => routines.Exists(r => r.Name == name && !r.Done);

    public void Start(string name, IEnumerable<Wait> routine)
    {
        var entry = new Routine(name, routine.GetEnumerator());
        routines.Add(entry);
        Resume(entry);
    }

    /// <summary>Resumes every routine whose wait has elapsed; runs once per frame.</summary>
    public void Update()
    {
        due.Clear();
        foreach (var routine in routines)
        {
            if (!routine.Done && routine.WakeAt <= clock.PreciseTime)
            {
                due.Add(routine);
            }
        }

        foreach (var routine in due)
        {
            if (!routine.Done)
            {
                Resume(routine);
            }
        }

        routines.RemoveAll(r => r.Done);
    }

    public void StopAll()
    {
        foreach (var routine in routines)
        {
            routine.Done = true;
            try
            {
                routine.Steps.Dispose();
            }
            catch (Exception error)
            {
                // A routine's own clean-up must not stop the others, nor a scene switch.
                log.Error("routine " + routine.Name + " ended", error);
            }
        }

        routines.Clear();
    }

    private void Resume(Routine routine)
    {
        try
        {
            if (routine.Steps.MoveNext())
            {
                // A wait of zero still waits for the clock to move on, so it never spins.
                var seconds = Math.Max(routine.Steps.Current.Seconds, 0f);
                routine.WakeAt = seconds > 0f ? clock.PreciseTime + seconds : Math.BitIncrement(clock.PreciseTime);
            }
            else
            {
                routine.Done = true;
            }
        }
        catch (Exception error)
        {
            routine.Done = true;
            log.Error("routine " + routine.Name + " ended", error);
            Failed?.Invoke(routine.Name, error);
        }
    }
}

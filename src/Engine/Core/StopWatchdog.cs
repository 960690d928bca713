namespace Cubestead.Engine;

/// <summary>
/// Ends the process when a stop was asked for and the frame loop does not answer within the
/// grace time (a frame that never returns): the last-resort saves run, then the exit. A loop
/// that answers in time closes as it always does, and the watchdog does nothing.
/// </summary>
public sealed class StopWatchdog(Log log, LastResort lastResort, TimeSpan grace, Action<int> exit)
{
    /// <summary>The exit code of a forced stop: the process did not close as it should.</summary>
    public const int ForcedExitCode = 1;

    private readonly ManualResetEventSlim answered = new();
    private int started;

    /// <summary>The loop has ended and its scene shut down: there is nothing left to force.</summary>
    public void Answered() => answered.Set();

    /// <summary>Starts waiting for the answer on a thread of its own, once; it never keeps the process alive.</summary>
    public void Start()
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
        {
            return;
        }

        new Thread(() => Watch()) { IsBackground = true, Name = "stop watchdog" }.Start();
    }

    /// <summary>Waits for the answer; without one in time, saves what it can and exits. True when it forced the exit.</summary>
    public bool Watch()
    {
        if (answered.Wait(grace))
        {
            return false;
        }

        log.Write("the frame loop did not stop within " + grace.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s: writing the last saved state and exiting");
        lastResort.RunAll(log);
        exit(ForcedExitCode);
        return true;
    }
}

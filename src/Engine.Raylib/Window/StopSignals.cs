using System.Runtime.InteropServices;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Turns a stop from a terminal (SIGTERM, Ctrl+C's SIGINT, SIGHUP when the terminal closes) into
/// a request to end the frame loop, so the game saves and cleans up as the close button makes
/// it; when the loop does not answer in time, the watchdog saves what it can and exits. A second
/// signal gets the default handling.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Action stop;
    private readonly Log log;
    private readonly StopWatchdog watchdog;
    private int received;

    public StopSignals(Action stop, Log log, StopWatchdog watchdog)
    {
        this.stop = stop;
        this.log = log;
        this.watchdog = watchdog;
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows knows only some of them; the window's close button still works there.
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    // Runs on a thread of its own: it only asks, the main loop does the rest.
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref received) > 1)
        {
            return;
        }

        context.Cancel = true;
        log.Write("stop signal " + context.Signal + ": saving and closing");
        stop();
        watchdog.Start();
    }
}

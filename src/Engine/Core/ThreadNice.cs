using System.Runtime.InteropServices;

namespace Cubestead.Engine;

/// <summary>
/// Lowers the calling thread's share of the processor to match its priority. Windows honours
/// <see cref="Thread.Priority"/>; Linux's default scheduler ignores it and weighs threads by their
/// nice value instead, which a thread may raise for itself.
/// </summary>
internal static partial class ThreadNice
{
    private const int ProcessPriority = 0;
    private const int Weakest = 19;

    /// <summary>How much nicer than its creator a thread of the priority runs; 0 at or above normal.</summary>
    private static int Step(ThreadPriority priority) => priority switch
    {
        ThreadPriority.Lowest => 10,
        ThreadPriority.BelowNormal => 5,
        _ => 0,
    };

    /// <summary>Applies the priority to the calling thread; false where nothing was changed.</summary>
    public static bool Apply(ThreadPriority priority)
    {
        var step = Step(priority);
        if (step == 0 || !OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            // On Linux the nice value is the thread's own, and "who" 0 is the calling thread; a new
            // thread starts at its creator's value.
            return SetPriority(ProcessPriority, 0, Math.Min(Weakest, OfCallingThread() + step)) == 0;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The calling thread's nice value, on Linux.</summary>
    public static int OfCallingThread() => GetPriority(ProcessPriority, 0);

    [LibraryImport("libc", EntryPoint = "getpriority")]
    private static partial int GetPriority(int which, int who);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int prio);
}

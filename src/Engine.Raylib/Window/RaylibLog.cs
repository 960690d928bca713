using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Sends raylib's warnings and errors to the engine's log. While the window opens it also
/// watches for a failed start: raylib goes on after one and crashes in native code, so the
/// process must end here with a plain message instead.
/// </summary>
internal static class RaylibLog
{
    // raylib's callback is a bare function pointer, so what it needs has to live in static fields.
    private static Log? log;
    private static string failureMessage = "";

    public static unsafe void Attach(Log target)
    {
        log = target;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>While set, a start-up failure ends the process with this message on standard error.</summary>
    public static void WatchStart(string message) => failureMessage = message;

    public static void StopWatching() => failureMessage = "";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        log?.Write("raylib: " + message);
        if (failureMessage.Length > 0 && message.Contains("Failed to initialize", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(failureMessage);
            Console.Error.Flush();
            Environment.Exit(1);
        }
    }
}

namespace Cubestead.Engine;

/// <summary>Where log lines go: standard error, a file, memory.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>A sink that threw while writing and was taken out of the log.</summary>
public sealed record SinkFailure(ILogSink Sink, Exception Error);

/// <summary>
/// The engine's log: every line goes to each sink in turn. Logging never throws: a sink that
/// throws (a full disk under the log file) is taken out after that one attempt, and the
/// remaining sinks are told so once.
/// </summary>
public sealed class Log
{
    private readonly Lock gate = new();

    // Replaced, never changed in place: a line written from inside a sink, or from another
    // thread, walks a list that nothing edits under it.
    private ILogSink[] sinks;
    private SinkFailure[] sinkFailures = [];

    public Log(params ILogSink[] sinks) => this.sinks = [.. sinks];

    /// <summary>The sinks taken out so far, oldest first; the world scene shows that the log file is off.</summary>
    public IReadOnlyList<SinkFailure> SinkFailures => Volatile.Read(ref sinkFailures);

    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks = [.. sinks.Where(s => s != sink)];
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            // Each failure takes a sink out, so the notices come to an end.
            Queue<string>? notices = null;
            var next = line;
            while (true)
            {
                foreach (var sink in sinks)
                {
                    try
                    {
                        sink.Write(next);
                    }
                    catch (Exception error)
                    {
                        var failure = new SinkFailure(sink, error);
                        sinks = [.. sinks.Where(s => s != sink)];
                        Volatile.Write(ref sinkFailures, [.. sinkFailures, failure]);
                        (notices ??= new()).Enqueue(Notice(failure));
                    }
                }

                if (notices is null || !notices.TryDequeue(out next))
                {
                    return;
                }
            }
        }
    }

    public void Error(string context, Exception error) => Write(context + ": " + Describe(error));

    private static string Notice(SinkFailure failure) =>
        "log: writing to " + failure.Sink.GetType().Name + " failed, it is off from now on: " + Describe(failure.Error);

    // An exception's own text can throw too; the log must still get a line.
    private static string Describe(Exception error)
    {
        try
        {
            return error.ToString();
        }
        catch (Exception)
        {
            return error.GetType().FullName ?? "an exception";
        }
    }
}

public sealed class StandardErrorSink : ILogSink
{
    public void Write(string line) => Console.Error.WriteLine(line);
}

/// <summary>Keeps every line in memory, for tests.</summary>
public sealed class MemorySink : ILogSink
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line) => lines.Add(line);

    public void Clear() => lines.Clear();
}

/// <summary>Appends lines to a file, created afresh when the sink opens.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter? writer;

    public FileSink(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(OpenFresh(path)) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A log file that cannot be opened must not stop the game.
            Console.Error.WriteLine("log file unavailable: " + error.Message);
        }
    }

    public void Write(string line) => writer?.WriteLine(line);

    public void Dispose() => writer?.Dispose();

    // A new file made exclusively and renamed over the old log: whatever stood there, a link
    // planted at the log's path above all, is replaced and never written through.
    private static FileStream OpenFresh(string path)
    {
        var files = new RealFileSystem();
        AtomicFile.RemoveLeftovers(files, path);
        var temporary = AtomicFile.NewTemporaryPath(path);
        var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
        try
        {
            File.Move(temporary, path, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            File.Delete(temporary);
            throw;
        }
    }
}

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

/// <summary>
/// Appends lines to a file, created afresh when the sink opens. A copy of the game still
/// running holds its log locked; this copy then writes beside it (latest-2.log, latest-3.log ...),
/// so no copy's log is replaced while it is written.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private const int MostCopies = 64;

    private readonly StreamWriter? writer;
    private readonly FileLock? held;
    private readonly string? temporary;

    public FileSink(string path)
        : this(path, static file => file)
    {
    }

    // The seam lets a test put a disk that fills up under the log.
    internal FileSink(string path, Func<FileStream, Stream> over)
    {
        Path = path;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            (Path, held) = TakeName(path);
            if (held is null)
            {
                Console.Error.WriteLine("log file unavailable: every log name is held by a running copy");
                return;
            }

            writer = new StreamWriter(over(OpenFresh(Path, out temporary))) { AutoFlush = true };
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A log file that cannot be opened must not stop the game.
            held?.Dispose();
            held = null;
            Console.Error.WriteLine("log file unavailable: " + error.Message);
        }
    }

    /// <summary>The file this copy logs to.</summary>
    public string Path { get; }

    public void Write(string line)
    {
        try
        {
            writer?.WriteLine(line);
        }
        catch (IOException error) when (temporary is not null && error.Message.Contains(temporary, StringComparison.Ordinal))
        {
            // The file was made under a temporary name and renamed; the player knows it by its own.
            throw AtomicFile.NamedAfter(error, temporary, Path);
        }
    }

    public void Dispose()
    {
        try
        {
            writer?.Dispose();
        }
        finally
        {
            held?.Dispose();
        }
    }

    // The first name no running copy holds: the lock beside a log goes when its copy ends, however it ends.
    private static (string Path, FileLock? Held) TakeName(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        var extension = System.IO.Path.GetExtension(path);
        for (var copy = 1; copy <= MostCopies; copy++)
        {
            var name = copy == 1 ? path : System.IO.Path.Combine(folder, stem + "-" + copy.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension);
            if (FileLock.TryTake(name + ".lock") is { } held)
            {
                return (name, held);
            }
        }

        return (path, null);
    }

    // A new file made exclusively and renamed over the old log: whatever stood there, a link
    // planted at the log's path above all, is replaced and never written through.
    private static FileStream OpenFresh(string path, out string temporary)
    {
        var files = new RealFileSystem();
        AtomicFile.RemoveLeftovers(files, path);
        temporary = AtomicFile.NewTemporaryPath(path);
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

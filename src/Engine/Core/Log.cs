namespace Cubestead.Engine;

/// <summary>Where log lines go: standard error, a file, memory.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The engine's log: every line goes to each sink in turn.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    public Log(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Write(string line)
    {
        foreach (var sink in sinks)
        {
            sink.Write(line);
        }
    }

    public void Error(string context, Exception error) => Write(context + ": " + error);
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

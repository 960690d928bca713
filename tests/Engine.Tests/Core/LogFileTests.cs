/*
 * Runs FileSink on real files to see which log name it takes and what it does with old text.
 * LockHolderProcess holds the ".lock" file beside a log name for as long as a running copy would,
 * and disposing it lets the name go. Each test case gets its own temporary directory from the
 * constructor, and Dispose removes it. The last test puts a stream with no room left under the
 * sink and reads the error that Log records.
 */
using Cubestead.Engine.Tests.TestSupport;

namespace Cubestead.Engine.Tests.Core;

/// <summary>The log file of each running copy: its own name beside a live copy's, the old name again once that copy is gone.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// The random folder keeps test cases apart. "logs" lies one level below it.
    /// </summary>
    private readonly string logs = Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"), "logs");

    public LogFileTests() => Directory.CreateDirectory(logs);

    /// <summary>
    /// Deletes the random folder above "logs", not the "cubestead-tests" folder that other cases
    /// share.
    /// </summary>
    public void Dispose() => Directory.Delete(Path.GetDirectoryName(logs)!, recursive: true);

    /// <summary>
    /// The last case leaves a gap: with only "latest-2.log" held, the search still starts at
    /// "latest.log" and takes it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "latest.log")]
    [InlineData(new[] { "latest.log" }, "latest-2.log")]
    [InlineData(new[] { "latest.log", "latest-2.log" }, "latest-3.log")]
    [InlineData(new[] { "latest-2.log" }, "latest.log")]
    public void A_copy_logs_to_the_first_name_no_running_copy_holds(string[] running, string expected)
    {
        foreach (var name in running)
        {
            File.WriteAllText(logs + "/" + name, "the other copy's line\n");
        }

        // With no running copy the list would be empty, so a lock on an unrelated name is held
        // instead and the case takes the same path.
        using (LockHolderProcess.Hold([.. running.Select(name => logs + "/" + name + ".lock").DefaultIfEmpty(logs + "/unrelated.lock")]))
        {
            using var sink = new FileSink(logs + "/latest.log");
            sink.Write("this copy's line");

            Assert.Equal(logs + "/" + expected, sink.Path);
            // Read while the sink is still open, so the line must reach the file during Write and
            // not only on Dispose.
            Assert.Equal("this copy's line\n", File.ReadAllText(logs + "/" + expected));
            Assert.All(running, name => Assert.Equal("the other copy's line\n", File.ReadAllText(logs + "/" + name)));
        }
    }

    [Fact]
    public void The_log_of_a_killed_copy_is_replaced_as_any_old_log()
    {
        File.WriteAllText(logs + "/latest.log", "the killed copy's line\n");
        // Taking the lock and dropping it at once leaves the old log text behind with nobody
        // holding the name.
        LockHolderProcess.Hold(logs + "/latest.log.lock").Dispose();

        using var sink = new FileSink(logs + "/latest.log");
        sink.Write("this copy's line");

        Assert.Equal(logs + "/latest.log", sink.Path);
        Assert.Equal("this copy's line\n", File.ReadAllText(logs + "/latest.log"));
    }

    [Fact]
    public void A_full_disk_under_the_log_names_the_log_not_its_temporary_file()
    {
        // The factory hands the sink's stream to the test. It starts with room, so "before" gets
        // through and only "after" meets the full disk.
        FillingStream? disk = null;
        var path = logs + "/latest.log";
        var sink = new FileSink(path, file => disk = new FillingStream(file, 0) { Full = false });
        var log = new Log(sink);
        log.Write("before");
        disk!.Full = true;

        log.Write("after");

        var message = Assert.Single(log.SinkFailures).Error.Message;
        Assert.StartsWith("No space left on device", message);
        Assert.Contains("'" + path + "'", message);
        Assert.DoesNotContain(".tmp", message);
        // Room is given back first, so that closing the sink does not run into the full disk.
        disk.Full = false;
        sink.Dispose();
    }
}

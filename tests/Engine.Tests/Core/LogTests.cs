/*
 * Checks that Log keeps working when a sink throws, and when the text of a logged exception throws
 * as well. FlakySink counts the attempts to write to it and keeps the lines it accepts, so a test
 * can tell a sink that was dropped from one that is still fed. The second test joins both faults:
 * a behaviour fails in every frame while one of the log's sinks is broken.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class LogTests
{
    /// <summary>
    /// The cases put a broken sink between two healthy ones, two broken ones ahead of a healthy
    /// one, and leave no healthy sink to be told.
    /// </summary>
    [Theory]
    [InlineData(new[] { false, true, false })]
    [InlineData(new[] { true, true, false })]
    [InlineData(new[] { true, true })]
    public void A_sink_that_throws_is_tried_once_then_taken_out_and_the_others_are_told_once(bool[] throws)
    {
        var sinks = throws.Select(t => new FlakySink(t)).ToArray();
        var log = new Log(sinks);

        log.Write("one");
        log.Write("two");

        var failing = sinks.Where(s => s.Throws).ToArray();
        // Failures are recorded in the order of the sinks, as the filter above keeps that order.
        Assert.Equal(failing, log.SinkFailures.Select(f => f.Sink));
        Assert.All(failing, s => Assert.Equal(1, s.Attempts));
        foreach (var healthy in sinks.Where(s => !s.Throws))
        {
            Assert.Equal("one", healthy.Lines[0]);
            // The notices fall between "one" and "two", so they are sent while the first line is
            // being written. With sinks true, true, false the healthy one holds "one", two notices
            // and "two": 2 + 2 = 4 lines.
            Assert.Equal("two", healthy.Lines[^1]);
            Assert.Equal(failing.Length, healthy.Lines.Count(l => l.StartsWith("log: writing to FlakySink failed, it is off from now on: System.IO.IOException: No space left on device", StringComparison.Ordinal)));
            Assert.Equal(2 + failing.Length, healthy.Lines.Count);
        }
    }

    [Fact]
    public void A_failing_frame_step_goes_on_frame_after_frame_while_the_log_file_throws()
    {
        var harness = new CoreHarness(new SceneDefinition("S", scene =>
            scene.CreateObject("bad").AddComponent(new Probe("bad", []) { OnUpdate = _ => throw new UntellableException() })));
        var file = new FlakySink(throws: true);
        harness.Services.Log.AddSink(file);
        var scene = harness.Host.LoadNow("S");

        harness.Host.Run(5, 1f / 60f);

        Assert.Equal(5, scene.Failures.Count);
        // The sink is dropped at its first line, so the five failing frames do not try it again.
        Assert.Equal(1, file.Attempts);
        // Message and ToString both throw here, so the type name is all the line can carry.
        Assert.Equal(5, harness.LogLines.Lines.Count(l => l == "Probe update failed: " + typeof(UntellableException).FullName));
    }

    private sealed class FlakySink(bool throws) : ILogSink
    {
        public bool Throws { get; } = throws;

        public int Attempts { get; private set; }

        public List<string> Lines { get; } = [];

        public void Write(string line)
        {
            // Counted before the throw, so that failed attempts show up too.
            Attempts++;
            if (Throws)
            {
                throw new IOException("No space left on device");
            }

            Lines.Add(line);
        }
    }

    // An error whose own text fails: the log still gets a line, and the handler still does not throw.
    private sealed class UntellableException : Exception
    {
        public override string Message => throw new InvalidOperationException("no text");

        public override string ToString() => throw new InvalidOperationException("no text");
    }
}

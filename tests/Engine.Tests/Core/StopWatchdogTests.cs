/*
 * Checks that StopWatchdog runs the registered saves and then the exit when no answer comes within
 * the grace time, and does neither when one does. The exit is a callback, so the tests note it or
 * set an event and the test process lives on. Two tests call Watch on their own thread for a fixed
 * order of events; the last one uses Start and real waiting.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class StopWatchdogTests
{
    private static readonly TimeSpan ShortGrace = TimeSpan.FromMilliseconds(50);

    private readonly MemorySink lines = new();
    private readonly LastResort lastResort = new();
    private readonly List<string> done = [];

    /// <summary>
    /// An answer given before Watch begins still counts: it returns false and nothing runs.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "save", "exit 1" })]
    [InlineData(true, new string[0])]
    public void Without_an_answer_in_time_the_saves_run_then_the_exit(bool answered, string[] expected)
    {
        lastResort.Register(() => done.Add("save"));
        var watchdog = Watchdog(ShortGrace);
        if (answered)
        {
            watchdog.Answered();
        }

        Assert.Equal(!answered, watchdog.Watch());
        Assert.Equal(expected, done);
    }

    [Fact]
    public void A_failing_save_is_logged_and_neither_the_next_save_nor_the_exit_is_lost_and_a_withdrawn_one_does_not_run()
    {
        lastResort.Register(() => throw new IOException("disk full"));
        lastResort.Register(() => done.Add("second"));
        // Disposing what Register returned withdraws the save.
        lastResort.Register(() => done.Add("withdrawn")).Dispose();

        Watchdog(ShortGrace).Watch();

        // The throwing save was registered first, so this also shows that a failure does not end
        // the list.
        Assert.Equal(["second", "exit 1"], done);
        Assert.Contains(lines.Lines, l => l.Contains("disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void Started_on_its_own_thread_it_ends_a_loop_that_is_stuck_and_leaves_one_that_answers()
    {
        var exited = new ManualResetEventSlim();
        var stuck = new StopWatchdog(new Log(lines), lastResort, ShortGrace, _ => exited.Set());
        stuck.Start();
        // Ten seconds is only the limit for a slow machine. The exit is due after 50 ms.
        Assert.True(exited.Wait(TimeSpan.FromSeconds(10)));

        var answering = new ManualResetEventSlim();
        // The longer grace leaves time for Answered to arrive after the thread has started.
        var fine = new StopWatchdog(new Log(lines), lastResort, TimeSpan.FromMilliseconds(200), _ => answering.Set());
        fine.Start();
        fine.Answered();
        // Three times the grace: an exit that ignored the answer would have come by then.
        Assert.False(answering.Wait(TimeSpan.FromMilliseconds(600)));
    }

    /// <summary>
    /// Saves and the exit write to the same list, which makes their order visible.
    /// </summary>
    private StopWatchdog Watchdog(TimeSpan grace) => new(new Log(lines), lastResort, grace, code => done.Add("exit " + code));
}

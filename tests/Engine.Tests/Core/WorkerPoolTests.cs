/*
 * Checks that WorkerPool hands back each job it was given, with the exception of a failed one in
 * Error, and that worker threads run at the priority asked for. Jobs go in through Submit and come
 * out through TryTakeFinished in no fixed order; RunAll does both and fails if one is lost. Job
 * carries the input, the fault switch and the result between the test and the workers.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class WorkerPoolTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_job_that_throws_comes_back_with_its_exception_and_the_workers_go_on(int threads)
    {
        using var pool = new WorkerPool<Job>("test", threads, () => job =>
        {
            if (job.Throws)
            {
                throw new InvalidOperationException("job " + job.Number);
            }

            job.Result = job.Number * 2;
        });
        // Jobs 0, 3 and 6 throw. That is as many faults as the larger pool has threads, so if a
        // fault ended its worker, no worker would be left to take the job sent again below.
        var jobs = Enumerable.Range(0, 8).Select(n => new Job { Number = n, Throws = n % 3 == 0 }).ToList();

        var back = RunAll(pool, jobs);

        foreach (var job in back)
        {
            if (job.Throws)
            {
                Assert.Equal("job " + job.Number, Assert.IsType<InvalidOperationException>(job.Error).Message);
            }
            else
            {
                Assert.Null(job.Error);
                Assert.Equal(job.Number * 2, job.Result);
            }
        }

        // Sent again once its fault is gone, a job comes back clean.
        var again = back.First(job => job.Throws);
        again.Throws = false;
        // The job still holds the exception of its first run, so the pool has to clear Error when
        // it runs again.
        Assert.Null(Assert.Single(RunAll(pool, [again])).Error);
    }

    [Theory]
    [InlineData(ThreadPriority.Normal, 0)]
    [InlineData(ThreadPriority.BelowNormal, 5)]
    public void Workers_below_normal_priority_give_way_to_the_frame_on_linux_too(ThreadPriority priority, int nicer)
    {
        // Linux ignores a thread's priority and weighs its nice value instead.
        using var pool = new WorkerPool<Job>("test", 1, () => job => job.Result = Weight(), priority);

        var back = Assert.Single(RunAll(pool, [new Job()]));

        Assert.Null(back.Error);
        // Weight here reads the test's own thread, while the job read the worker's. On Linux a
        // test thread at nice 0 expects 5 for BelowNormal, and one at 16 expects 19, the highest
        // nice value, not 21. Elsewhere the thread priority itself is compared.
        Assert.Equal(OperatingSystem.IsLinux() ? Math.Min(19, Weight() + nicer) : (int)priority, back.Result);
    }

    private static int Weight() => OperatingSystem.IsLinux() ? ThreadNice.OfCallingThread() : (int)Thread.CurrentThread.Priority;

    private static List<Job> RunAll(WorkerPool<Job> pool, List<Job> jobs)
    {
        foreach (var job in jobs)
        {
            pool.Submit(job);
        }

        var back = new List<Job>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (back.Count < jobs.Count)
        {
            // Turns a lost job into a failed test with a count, where the loop would otherwise run
            // for ever.
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), back.Count + " of " + jobs.Count + " jobs came back");
            if (pool.TryTakeFinished(out var job))
            {
                back.Add(job);
            }
            else
            {
                // TryTakeFinished does not wait for a job, so the loop pauses before it asks
                // again.
                Thread.Sleep(1);
            }
        }

        // Both sides are sorted because workers finish in any order. Equal lists mean no job was
        // lost or returned twice.
        Assert.Equal(jobs.Select(j => j.Number).Order(), back.Select(j => j.Number).Order());
        return back;
    }

    private sealed class Job : WorkerJob
    {
        public int Number { get; init; }

        public bool Throws { get; set; }

        public int Result { get; set; }
    }
}

namespace Cubestead.Engine;

/// <summary>
/// What every job run on a <see cref="WorkerPool{TJob}"/> agrees to: the owner copies the inputs in
/// before it submits the job, reads the outputs only once it has taken the job back, and keeps its
/// own flags about the job on its side; the worker writes nothing else. A job that threw comes
/// back with the exception, for the owner to log.
/// </summary>
public abstract class WorkerJob
{
    /// <summary>Why the job failed, or null when it ran through; set by the pool.</summary>
    public Exception? Error { get; internal set; }
}

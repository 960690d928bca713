namespace Cubestead.Engine;

/// <summary>
/// A kernel that a program dispatches on the CPU. <see cref="Bind"/> runs once per dispatch, so a
/// kernel looks its named inputs up there and keeps them for the threads; <see cref="Run"/> runs
/// once per thread and should not allocate.
/// </summary>
public interface IComputeKernel
{
    /// <summary>Threads per group on each axis, each at least 1.</summary>
    ComputeId GroupSize { get; }

    void Bind(ComputeInputs inputs);

    void Run(ComputeId group, ComputeId thread);
}

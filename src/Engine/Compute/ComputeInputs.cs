namespace Cubestead.Engine;

/// <summary>What one kernel of a program may read: the program's floats and integer arrays and the buffers bound to it.</summary>
public sealed class ComputeInputs
{
    private readonly ComputeProgram program;
    private readonly int kernel;

    internal ComputeInputs(ComputeProgram program, int kernel, string kernelName)
    {
        this.program = program;
        this.kernel = kernel;
        KernelName = kernelName;
    }

    public string KernelName { get; }

    public float GetFloat(string name) =>
        program.TryGetFloat(name, out var value) ? value : throw Unset("float", name);

    /// <summary>The program's own copy of the array; kernels only read it.</summary>
    public int[] GetInts(string name) =>
        program.TryGetInts(name, out var values) ? values : throw Unset("integer array", name);

    public ComputeBuffer GetBuffer(string name) =>
        program.TryGetBuffer(kernel, name, out var buffer) ? buffer : throw Unset("buffer", name);

    private InvalidOperationException Unset(string kind, string name) =>
        new("kernel \"" + KernelName + "\" reads the " + kind + " \"" + name + "\", which was never set");
}

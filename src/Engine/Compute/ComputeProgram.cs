/*
 * Holds a set of kernels and the named values they read, and runs them as nested loops on the CPU.
 * Callers add a kernel, keep its index, set inputs and then dispatch by that index. Each kernel
 * gets a ComputeInputs that looks names up in this program through the TryGet methods, so a
 * missing input shows up when the kernel asks for it, not when it is added.
 */
namespace Cubestead.Engine;

/// <summary>
/// Kernels by name with their named inputs: floats and integer arrays shared by every kernel,
/// buffers bound per kernel. A dispatch runs the kernel's thread function on the calling thread.
/// </summary>
public sealed class ComputeProgram
{
    private readonly List<Entry> kernels = [];
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> ints = new(StringComparer.Ordinal);

    /// <summary>Registers a kernel under a name and returns its index.</summary>
    public int AddKernel(string name, IComputeKernel kernel)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(kernel);
        if (kernels.Exists(entry => entry.Name == name))
        {
            throw new ArgumentException("a kernel named \"" + name + "\" is already in this program", nameof(name));
        }

        // An axis below 1 would make the loops in Dispatch run no threads at all, so it is refused
        // here.
        var size = kernel.GroupSize;
        if (size.X < 1 || size.Y < 1 || size.Z < 1)
        {
            throw new ArgumentException("kernel \"" + name + "\" has group size " + size + "; every axis needs at least 1 thread", nameof(kernel));
        }

        // Taken before the add, so it equals the entry's position in the list. Entries are never
        // removed, which keeps handed-out indices valid.
        var index = kernels.Count;
        kernels.Add(new Entry(name, kernel, new ComputeInputs(this, index, name)));
        return index;
    }

    public bool HasKernel(string name) => kernels.Exists(entry => entry.Name == name);

    public int FindKernel(string name)
    {
        var index = kernels.FindIndex(entry => entry.Name == name);
        if (index < 0)
        {
            throw new ArgumentException("no kernel named \"" + name + "\" in this program", nameof(name));
        }

        return index;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        floats[name] = value;
    }

    /// <summary>Keeps a copy, so later changes to the caller's array do not reach the kernels.</summary>
    public void SetInts(string name, int[] values)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(values);
        ints[name] = (int[])values.Clone();
    }

    /// <summary>
    /// Stores the reference, unlike SetInts, so what a kernel writes is visible to the caller
    /// through the same buffer. Binding a name again replaces the earlier buffer.
    /// </summary>
    public void SetBuffer(int kernel, string name, ComputeBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(buffer);
        Get(kernel).Buffers[name] = buffer;
    }

    /// <summary>Runs the kernel once per thread: groups on each axis times the kernel's group size.</summary>
    public void Dispatch(int kernel, int groupsX, int groupsY, int groupsZ)
    {
        var entry = Get(kernel);
        // Zero is allowed: the kernel is still bound, but no thread runs.
        if (groupsX < 0 || groupsY < 0 || groupsZ < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(groupsX), "group counts cannot be negative: " + groupsX + " x " + groupsY + " x " + groupsZ);
        }

        var body = entry.Kernel;
        // Must come before the first Run, since kernels fetch their inputs here; values set after
        // the previous dispatch are picked up now.
        body.Bind(entry.Inputs);
        var size = body.GroupSize;
        for (var gz = 0; gz < groupsZ; gz++)
        {
            for (var gy = 0; gy < groupsY; gy++)
            {
                for (var gx = 0; gx < groupsX; gx++)
                {
                    var group = new ComputeId(gx, gy, gz);
                    // Thread ids restart at zero in every group. With group size 4 x 1 x 1 and 2 x
                    // 1 x 1 groups, Run is called 8 times: threads 0 to 3 of group 0, then 0 to 3
                    // of group 1.
                    for (var tz = 0; tz < size.Z; tz++)
                    {
                        for (var ty = 0; ty < size.Y; ty++)
                        {
                            for (var tx = 0; tx < size.X; tx++)
                            {
                                body.Run(group, new ComputeId(tx, ty, tz));
                            }
                        }
                    }
                }
            }
        }
    }

    internal bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    internal bool TryGetInts(string name, out int[] values) => ints.TryGetValue(name, out values!);

    /// <summary>
    /// Skips the range check of Get because the index comes from a ComputeInputs that AddKernel
    /// made.
    /// </summary>
    internal bool TryGetBuffer(int kernel, string name, out ComputeBuffer buffer) =>
        kernels[kernel].Buffers.TryGetValue(name, out buffer!);

    private Entry Get(int kernel)
    {
        // As uint a negative index becomes huge (-1 is 4294967295), so one comparison rejects both
        // ends.
        if ((uint)kernel >= (uint)kernels.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(kernel), "no kernel with index " + kernel + " in this program");
        }

        return kernels[kernel];
    }

    private sealed record Entry(string Name, IComputeKernel Kernel, ComputeInputs Inputs)
    {
        /// <summary>
        /// Kept per entry, so two kernels can bind different buffers under the same name.
        /// </summary>
        public Dictionary<string, ComputeBuffer> Buffers { get; } = new(StringComparer.Ordinal);
    }
}

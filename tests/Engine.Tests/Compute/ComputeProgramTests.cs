/*
 * Drives ComputeProgram through its cycle: add a kernel, set inputs and buffers, dispatch by
 * index, then read the results. Two small kernels stand in for real work: CountingKernel records
 * its binds and runs, and ScaleKernel computes from named inputs into a buffer. The refusals of
 * bad names, indexes, counts and missing inputs are checked by exception type, and some by the
 * names quoted in the message.
 */
namespace Cubestead.Engine.Tests.Compute;

public sealed class ComputeProgramTests
{
    [Fact]
    public void KernelsAreFoundByNameAndUnknownNamesAreRefused()
    {
        var program = new ComputeProgram();
        // AddKernel returns the kernel's index, counted from 0 in the order of adding.
        Assert.Equal(0, program.AddKernel("First", new CountingKernel(new(1, 1, 1))));
        Assert.Equal(1, program.AddKernel("CSMain", new CountingKernel(new(1, 1, 1))));

        Assert.Equal(1, program.FindKernel("CSMain"));
        // Names are matched by case, so "csmain" does not find "CSMain".
        var error = Assert.Throws<ArgumentException>(() => program.FindKernel("csmain"));
        Assert.Contains("\"csmain\"", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => program.AddKernel("First", new CountingKernel(new(1, 1, 1))));
        // Indexes 0 and 1 are taken, and the refused duplicate must not have claimed 2.
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(2, 1, 1, 1));
    }

    /// <summary>
    /// Runs number group size times group count: 2 × 3 × 2 threads in 3 × 1 × 2 groups make 12 × 6
    /// = 72. The last case has zero groups on one axis, which is accepted and runs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1)]
    [InlineData(4, 4, 1, 4, 4, 1)]
    [InlineData(2, 3, 2, 3, 1, 2)]
    [InlineData(4, 4, 1, 0, 4, 1)]
    public void EveryThreadRunsOnce(int sizeX, int sizeY, int sizeZ, int groupsX, int groupsY, int groupsZ)
    {
        var kernel = new CountingKernel(new(sizeX, sizeY, sizeZ));
        var program = new ComputeProgram();
        var index = program.AddKernel("Count", kernel);

        program.Dispatch(index, groupsX, groupsY, groupsZ);

        var expected = new List<(ComputeId, ComputeId)>();
        for (var gx = 0; gx < groupsX; gx++)
        {
            for (var gy = 0; gy < groupsY; gy++)
            {
                for (var gz = 0; gz < groupsZ; gz++)
                {
                    for (var tx = 0; tx < sizeX; tx++)
                    {
                        for (var ty = 0; ty < sizeY; ty++)
                        {
                            for (var tz = 0; tz < sizeZ; tz++)
                            {
                                expected.Add((new(gx, gy, gz), new(tx, ty, tz)));
                            }
                        }
                    }
                }
            }
        }

        Assert.Equal(expected.Count, kernel.Runs.Count);
        // The count alone would miss a wrong id and the set alone a repeated one; together they
        // prove one run per id, in whatever order.
        Assert.True(expected.ToHashSet().SetEquals(kernel.Runs));
        // Bind happens once per dispatch, not per group, and even when there are no groups.
        Assert.Equal(1, kernel.Binds);
    }

    [Fact]
    public void InputsReachTheKernelAndTheBufferIsCopiedOut()
    {
        var program = new ComputeProgram();
        var index = program.AddKernel("Scale", new ScaleKernel());
        var values = new[] { 1, 2, 3, 4 };
        program.SetInts("values", values);
        program.SetFloat("factor", 0.5f);
        var buffer = new ComputeBuffer(4);
        program.SetBuffer(index, "Out", buffer);
        // Changed after SetInts, yet the first result must stay 0.5 and not become 50, so the
        // program has to keep its own copy.
        values[0] = 100;

        program.Dispatch(index, 1, 1, 1);

        var copy = new float[4];
        buffer.GetData(copy);
        Assert.Equal([0.5f, 1.0f, 1.5f, 2.0f], copy);
        // A target longer than the buffer's four elements is refused rather than partly filled.
        Assert.Throws<ArgumentException>(() => buffer.GetData(new float[5]));
    }

    [Fact]
    public void AnUnsetInputNamesItselfAndTheKernel()
    {
        var program = new ComputeProgram();
        var scale = program.AddKernel("Scale", new ScaleKernel());
        var other = program.AddKernel("Other", new ScaleKernel());
        program.SetInts("values", [1, 2, 3, 4]);
        // Only "Other" gets a buffer. If bindings were shared between kernels, the last dispatch
        // of "Scale" would succeed instead of throwing.
        program.SetBuffer(other, "Out", new ComputeBuffer(4));

        // Both factor and Out are missing here; factor is the one named because ScaleKernel.Bind
        // asks for it first.
        var missingFloat = Assert.Throws<InvalidOperationException>(() => program.Dispatch(scale, 1, 1, 1));
        Assert.Contains("\"factor\"", missingFloat.Message, StringComparison.Ordinal);
        Assert.Contains("\"Scale\"", missingFloat.Message, StringComparison.Ordinal);

        // Buffers belong to the kernel they were bound to.
        program.SetFloat("factor", 2.0f);
        var missingBuffer = Assert.Throws<InvalidOperationException>(() => program.Dispatch(scale, 1, 1, 1));
        Assert.Contains("\"Out\"", missingBuffer.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void BadCountsAreRefused()
    {
        var program = new ComputeProgram();
        // A zero in the group size is refused when the kernel is added, whereas a zero group count
        // is valid in Dispatch and only a negative one throws.
        Assert.Throws<ArgumentException>(() => program.AddKernel("Empty", new CountingKernel(new(4, 0, 1))));
        var index = program.AddKernel("Count", new CountingKernel(new(1, 1, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => program.Dispatch(index, 1, -1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ComputeBuffer(-1));
    }

    /// <summary>
    /// Runs is a plain List, so this kernel relies on Run not being called from several threads at
    /// once.
    /// </summary>
    private sealed class CountingKernel(ComputeId size) : IComputeKernel
    {
        public List<(ComputeId Group, ComputeId Thread)> Runs { get; } = [];

        public int Binds { get; private set; }

        public ComputeId GroupSize => size;

        public void Bind(ComputeInputs inputs) => Binds++;

        public void Run(ComputeId group, ComputeId thread) => Runs.Add((group, thread));
    }

    private sealed class ScaleKernel : IComputeKernel
    {
        private int[] values = [];
        private float factor;
        private ComputeBuffer? output;

        /// <summary>
        /// One group of four covers the four values. Run ignores the group, so a second group would
        /// write the same elements again.
        /// </summary>
        public ComputeId GroupSize => new(4, 1, 1);

        public void Bind(ComputeInputs inputs)
        {
            // The order of these reads decides which missing input is reported first.
            values = inputs.GetInts("values");
            factor = inputs.GetFloat("factor");
            output = inputs.GetBuffer("Out");
        }

        public void Run(ComputeId group, ComputeId thread) => output!.AsSpan()[thread.X] = values[thread.X] * factor;
    }
}

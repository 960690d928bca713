using Cubestead.Engine;

namespace SimplexNoise;

/// <summary>
/// The noise kernel "CSMain": one thread per block column of a chunk, 4 × 4 groups of 4 × 4 threads.
/// Column (lx, lz) gets b + k · more4D(arg1, arg2, (x0 + lx) / q, (z0 + lz) / q, 6) at entry 16·lx + lz
/// of "Result", computed from the "perm" and "simplex" arrays it was given.
/// </summary>
public sealed class NoiseKernel : IComputeKernel
{
    public const string Name = "CSMain";

    private const int ChunkSize = 16;
    private const int Terms = 6;

    private int[]? checkedPerm;
    private int[]? checkedSimplex;
    private SlotTables tables;
    private ComputeBuffer? result;
    private float arg1;
    private float arg2;
    private float x0;
    private float z0;
    private float k;
    private float b;
    private float q;

    public ComputeId GroupSize => new(4, 4, 1);

    /// <summary>A program holding this kernel as "CSMain", as the world scene hands it to the noise layers.</summary>
    public static ComputeProgram CreateProgram()
    {
        var program = new ComputeProgram();
        program.AddKernel(Name, new NoiseKernel());
        return program;
    }

    public void Bind(ComputeInputs inputs)
    {
        var perm = inputs.GetInts("perm");
        var simplex = inputs.GetInts("simplex");
        // The program copies arrays when they are set, so a checked array stays valid.
        if (!ReferenceEquals(perm, checkedPerm))
        {
            Check(perm, "perm", 512, 255);
            checkedPerm = perm;
        }

        if (!ReferenceEquals(simplex, checkedSimplex))
        {
            Check(simplex, "simplex", 256, 3);
            checkedSimplex = simplex;
        }

        tables = new SlotTables(perm, simplex);

        var buffer = inputs.GetBuffer("Result");
        if (buffer.Count < ChunkSize * ChunkSize)
        {
            throw new InvalidOperationException("\"Result\" holds " + buffer.Count + " floats; the kernel writes " + (ChunkSize * ChunkSize));
        }

        result = buffer;
        arg1 = inputs.GetFloat("arg1");
        arg2 = inputs.GetFloat("arg2");
        x0 = inputs.GetFloat("x0");
        z0 = inputs.GetFloat("z0");
        k = inputs.GetFloat("k");
        b = inputs.GetFloat("b");
        q = inputs.GetFloat("q");
    }

    public void Run(ComputeId group, ComputeId thread)
    {
        var lx = (group.X * 4) + thread.X;
        var lz = (group.Y * 4) + thread.Y;
        // Extra groups or a deeper z fall outside the chunk and write nothing.
        if (lx >= ChunkSize || lz >= ChunkSize || group.Z != 0 || thread.Z != 0)
        {
            return;
        }

        var noise = SimplexNoise.More4D(tables, arg1, arg2, (x0 + lx) / q, (z0 + lz) / q, Terms);
        result!.AsSpan()[(ChunkSize * lx) + lz] = b + (k * noise);
    }

    // The noise indexes with table values, so a value outside the table's range would read out of bounds.
    private static void Check(int[] values, string name, int entries, int largest)
    {
        if (values.Length < 4 * entries)
        {
            throw new InvalidOperationException("\"" + name + "\" holds " + values.Length + " integers; the kernel reads " + (4 * entries));
        }

        for (var i = 0; i < entries; i++)
        {
            var value = values[4 * i];
            if (value < 0 || value > largest)
            {
                throw new InvalidOperationException("\"" + name + "\" entry " + i + " is " + value + "; entries run from 0 to " + largest);
            }
        }
    }
}

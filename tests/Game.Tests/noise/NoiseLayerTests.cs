/*
 * Checks the layer between the simplex functions and the terrain fields: what Noise sends to its
 * compute kernel, and what it makes of the grid that comes back. Some tests run the real kernel
 * and compare it with the routine on the CPU. Others register a RecordingKernel under the same
 * name, which stores its inputs on Bind and writes chosen values on Run. With noise out of the
 * way, the layout of the grid and the arithmetic of each field can be checked with exact numbers.
 */
using Cubestead.Engine;
using SimplexNoise;
using Simplex = SimplexNoise.SimplexNoise;

namespace Cubestead.Game.Tests.NoiseTests;

public sealed class NoiseLayerTests
{
    private const float Seed = 7193.25f;

    /// <summary>
    /// Negative chunks matter because the world column is 16 * chunk + local: chunk -7 with lx = 3
    /// is column -109.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    [InlineData(-1, 2)]
    [InlineData(-7, -4)]
    [InlineData(125, -3000)]
    public void KernelGridEqualsTheCpuRoutineAtEveryColumn(int cx, int cz)
    {
        var noise = new global::SimplexNoise.Noise(Seed, NoiseKernel.CreateProgram());
        var layer = new NoiseConfigError(110.0f, 30.0f, 48.0f);
        var constant = noise.SEED_RANDOM_CONSTANT[2];

        var grid = noise.calc(layer, constant, cx, cz);

        var distinct = new HashSet<float>();
        for (var lx = 0; lx < 16; lx++)
        {
            for (var lz = 0; lz < 16; lz++)
            {
                var expected = noise.errorForTests(layer, constant, (16 * cx) + lx, (16 * cz) + lz);
                // Comparing the bits is stricter than comparing floats, which would accept 0.0 for
                // -0.0.
                Assert.Equal(BitConverter.SingleToInt32Bits(expected), BitConverter.SingleToInt32Bits(grid[lx, lz]));
                distinct.Add(grid[lx, lz]);
            }
        }

        // Guards against a constant grid, which could match the CPU routine while both ignore the
        // column. A chunk has 256 columns.
        Assert.True(distinct.Count > 200, "the columns of a chunk should differ");
        Assert.Equal(grid, noise.calc(layer, constant, cx, cz));
    }

    [Fact]
    public void KernelReadsTheTablesItWasGiven()
    {
        var program = NoiseKernel.CreateProgram();
        var noise = new global::SimplexNoise.Noise(Seed, program);
        var layer = new NoiseConfigError(90.0f, 50.0f, 32.0f);
        var before = noise.calc(layer, 0.6f, 2, 2);

        // Another permutation (each value v becomes 255 - v) must change the terrain.
        var reversed = new int[2048];
        // Each table entry takes a slot of four ints with the value in the first, so 512 entries
        // need 2048 ints. A value of 151 becomes 104 here.
        for (var i = 0; i < 512; i++)
        {
            reversed[4 * i] = 255 - Simplex.perm[i];
        }

        program.SetInts("perm", reversed);
        // This also needs calc to return a grid that later calls don't overwrite, or both sides
        // would be the same array.
        Assert.NotEqual(before, noise.calc(layer, 0.6f, 2, 2));

        // Entry 7 gets 256, one more than the largest value the byte table can hold. The bad value
        // is reported when calc runs, not by SetInts, and the message names the table.
        reversed[4 * 7] = 256;
        program.SetInts("perm", reversed);
        var error = Assert.Throws<InvalidOperationException>(() => noise.calc(layer, 0.6f, 2, 2));
        Assert.Contains("\"perm\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void SlottedTablesGiveTheLibrarysFloats()
    {
        var perm = new int[2048];
        var simplex = new int[1024];
        for (var i = 0; i < 512; i++)
        {
            perm[4 * i] = Simplex.perm[i];
        }

        for (var i = 0; i < 256; i++)
        {
            simplex[4 * i] = Simplex.simplex[i];
        }

        var tables = new SlotTables(perm, simplex);
        var random = new Random(99);
        // The range of -300 to 300 covers both signs and goes past 256, where the cell coordinates
        // wrap. The fixed random seed gives the same points on each run, and the results must be
        // equal with no tolerance.
        for (var i = 0; i < 20_000; i++)
        {
            var x = (float)((random.NextDouble() * 600.0) - 300.0);
            var y = (float)((random.NextDouble() * 600.0) - 300.0);
            var z = (float)((random.NextDouble() * 600.0) - 300.0);
            var w = (float)((random.NextDouble() * 600.0) - 300.0);
            Assert.Equal(Simplex.more4D(x, y, z, w, 6), Simplex.More4D(tables, x, y, z, w, 6));
        }
    }

    [Fact]
    public void ConstructorSendsTheSeedAndBothTablesInSlots()
    {
        var (program, kernel) = Recording(_ => 0.0f);
        var noise = new global::SimplexNoise.Noise(Seed, program);
        // The recorder sees inputs only when a kernel is bound, so one calc is needed before
        // anything can be checked. The cast-like default picks the NoiseConfig overload.
        noise.calc(default(NoiseConfig), 0.0f, 0, 0);

        Assert.Equal(0, noise.kernal);
        Assert.Equal(Seed, kernel.Arg1);
        Assert.Equal(2048, kernel.Perm.Length);
        Assert.Equal(1024, kernel.Simplex.Length);
        for (var i = 0; i < 2048; i++)
        {
            // Slot 4 holds perm[1], and slots 5 to 7 stay zero.
            Assert.Equal(i % 4 == 0 ? Simplex.perm[i / 4] : 0, kernel.Perm[i]);
        }

        for (var i = 0; i < 1024; i++)
        {
            Assert.Equal(i % 4 == 0 ? Simplex.simplex[i / 4] : 0, kernel.Simplex[i]);
        }
    }

    [Theory]
    [InlineData(-1, 2, -16.0f, 32.0f)]
    [InlineData(0, 0, 0.0f, 0.0f)]
    [InlineData(5, -9, 80.0f, -144.0f)]
    public void CalcSendsTheChunkOriginAndTheLayer(int cx, int cz, float x0, float z0)
    {
        var (program, kernel) = Recording(_ => 0.0f);
        var noise = new global::SimplexNoise.Noise(Seed, program);
        var layer = new NoiseConfig(10.0f, 30.0f, 64.0f, 0.0f, 0.0f, 1.0f);

        noise.calc(layer, -3.5f, cx, cz);

        // The origin is 16 times the chunk, so -9 gives -144. Ends of 10 and 30 arrive as k = 10
        // and b = 20.
        Assert.Equal((x0, z0, -3.5f, 10.0f, 20.0f, 64.0f), (kernel.X0, kernel.Z0, kernel.Arg2, kernel.K, kernel.B, kernel.Q));
    }

    [Fact]
    public void ResultEntriesLandAtLxLz()
    {
        // Each entry holds its own index, so a value read from the grid tells which buffer
        // position it came from. Index 16 at [1, 0] would land at [0, 1] if the axes were swapped.
        var (program, _) = Recording(entry => entry);
        var grid = new global::SimplexNoise.Noise(Seed, program).calc(default(NoiseConfigError), 0.0f, 0, 0);

        Assert.Equal(1.0f, grid[0, 1]);
        Assert.Equal(16.0f, grid[1, 0]);
        for (var lx = 0; lx < 16; lx++)
        {
            for (var lz = 0; lz < 16; lz++)
            {
                Assert.Equal((16 * lx) + lz, grid[lx, lz]);
            }
        }
    }

    /// <summary>
    /// Columns are field, layer value, correction and expected result. Height is held to 0..255 and
    /// soil to 0..1 after its correction is added, so 1.0 + 0.4 gives 1. Grass peak has no such
    /// limits: 250 + 30 stays 280. The height rows leave the correction unused.
    /// </summary>
    public static TheoryData<string, float, float, float> Sums => new()
    {
        { "height", -3.0f, 0.0f, 0.0f },
        { "height", 300.0f, 0.0f, 255.0f },
        { "height", 64.5f, 0.0f, 64.5f },
        { "soil", 1.0f, 0.4f, 1.0f },
        { "soil", 0.3f, -0.5f, 0.0f },
        { "soil", 0.5f, 0.25f, 0.75f },
        { "grassPeak", -2.0f, -3.0f, -5.0f },
        { "grassPeak", 250.0f, 30.0f, 280.0f },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void FieldsCombineTheirLayers(string field, float layer, float correction, float expected)
    {
        // Each dispatch writes its layer's middle "b" everywhere, so the grids show the post-processing alone.
        var (program, kernel) = Recording(_ => float.NaN);
        // With this set, Run ignores the delegate, so its NaN never reaches the grid.
        kernel.WriteB = true;
        var noise = new global::SimplexNoise.Noise(Seed, program);
        var grid = field switch
        {
            "height" => Height(noise, layer),
            "soil" => Corrected(noise, layer, correction, noise.setConfig_soil, noise.soil),
            _ => Corrected(noise, layer, correction, noise.setConfig_grassPeak, noise.grassPeak),
        };

        Assert.All(grid.Cast<float>(), value => Assert.Equal(expected, value));
    }

    [Fact]
    public void HeightAddsItsThreeLayersInOrderAndSoilUsesItsConstants()
    {
        var (program, kernel) = Recording(_ => 0.0f);
        var noise = new global::SimplexNoise.Noise(Seed, program);
        noise.height(0, 0);
        noise.soil(0, 0);
        noise.grassPeak(0, 0);
        noise.precipitation(0, 0);

        var c = noise.SEED_RANDOM_CONSTANT;
        // Eight dispatches are recorded in call order: three for height, then layer and correction
        // for soil, the same pair of constants for grass peak, and one for precipitation.
        // Reordering the calls above changes the list.
        Assert.Equal([c[0], c[1], c[2], c[4], c[5], c[4], c[5], c[3]], kernel.Arg2s);
        Assert.Equal([0.6f, -3.1415925f, 54.782f, -1428.57f, 333.35f, 6.6f, -52.6338f, 332.976f, -5.4128f, -8.766165f, 93.139f, 3528.17f, 644.157f], c);
    }

    [Fact]
    public void ConstructorNeedsAProgramWithTheKernel()
    {
        Assert.Throws<ArgumentNullException>(() => new global::SimplexNoise.Noise(Seed, null!));

        var other = new ComputeProgram();
        other.AddKernel("Other", new RecordingKernel(_ => 0.0f));
        var error = Assert.Throws<ArgumentException>(() => new global::SimplexNoise.Noise(Seed, other));
        Assert.Contains("\"CSMain\"", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits the wanted sum over three layers, so a layer left out shows up: 64.5 becomes 54.5 + 4
    /// + 6.
    /// </summary>
    private static float[,] Height(global::SimplexNoise.Noise noise, float sum)
    {
        noise.setConfig_height1(Flat(sum - 10.0f, 0.0f));
        noise.setConfig_height2(Flat(4.0f, 0.0f));
        noise.setConfig_height3(Flat(6.0f, 0.0f));
        return noise.height(2, -3);
    }

    /// <summary>
    /// Taking the setter and the field as delegates lets soil and grass peak share one path. They
    /// must belong to the same Noise, or the settings wouldn't reach the field.
    /// </summary>
    private static float[,] Corrected(global::SimplexNoise.Noise noise, float layer, float correction, Action<NoiseConfig> set, Func<int, int, float[,]> field)
    {
        set(Flat(layer, correction));
        return field(-1, 4);
    }

    // Equal ends make k = 0 and b the value itself.
    private static NoiseConfig Flat(float value, float correction) =>
        new(value, value, 16.0f, correction, correction, 16.0f);

    private static (ComputeProgram Program, RecordingKernel Kernel) Recording(Func<int, float> write)
    {
        var kernel = new RecordingKernel(write);
        var program = new ComputeProgram();
        program.AddKernel(NoiseKernel.Name, kernel);
        return (program, kernel);
    }

    /// <summary>Stands in for the noise kernel: keeps what it was sent and writes a chosen value per entry.</summary>
    private sealed class RecordingKernel(Func<int, float> write) : IComputeKernel
    {
        /// <summary>
        /// Set by Bind and written by Run, so Run needs a Bind before it.
        /// </summary>
        private ComputeBuffer? result;

        public bool WriteB { get; set; }

        public float Arg1 { get; private set; }

        public float Arg2 { get; private set; }

        /// <summary>
        /// Grows by one with each Bind, while Arg2 and the other properties keep only the latest
        /// dispatch.
        /// </summary>
        public List<float> Arg2s { get; } = [];

        public float X0 { get; private set; }

        public float Z0 { get; private set; }

        public float K { get; private set; }

        public float B { get; private set; }

        public float Q { get; private set; }

        public int[] Perm { get; private set; } = [];

        public int[] Simplex { get; private set; } = [];

        /// <summary>
        /// Groups of 4 by 4 threads mean that group indexes 0 to 3 on X and Y cover the 16 by 16
        /// columns.
        /// </summary>
        public ComputeId GroupSize => new(4, 4, 1);

        public void Bind(ComputeInputs inputs)
        {
            Arg1 = inputs.GetFloat("arg1");
            Arg2 = inputs.GetFloat("arg2");
            Arg2s.Add(Arg2);
            X0 = inputs.GetFloat("x0");
            Z0 = inputs.GetFloat("z0");
            K = inputs.GetFloat("k");
            B = inputs.GetFloat("b");
            Q = inputs.GetFloat("q");
            Perm = inputs.GetInts("perm");
            Simplex = inputs.GetInts("simplex");
            result = inputs.GetBuffer("Result");
        }

        public void Run(ComputeId group, ComputeId thread)
        {
            // X runs along lx and Y along lz, with lz varying fastest. Group (1, 2) with thread
            // (3, 0) is lx = 7, lz = 8, which is entry 120.
            var entry = (16 * ((4 * group.X) + thread.X)) + (4 * group.Y) + thread.Y;
            result!.AsSpan()[entry] = WriteB ? B : write(entry);
        }
    }
}

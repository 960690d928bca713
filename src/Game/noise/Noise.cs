/*
 * Computes the height, precipitation, soil and grass-peak values of the terrain from one seed. The
 * constructor loads the seed and lookup tables into the compute program once; the layer configs
 * must be set before fields are asked for. Whole chunks go through Dispatch, which runs the kernel
 * for one layer and copies the result into a grid, while single columns are computed on the CPU
 * through error. Both paths must keep the same constants, sums and clamps. Calls overwrite the
 * shared program, buffer and scratch grids, so another thread needs its own Copy.
 */
using Cubestead.Engine;

namespace SimplexNoise;

/// <summary>
/// The terrain's noise layers for one world: each field is a 16 × 16 grid for one chunk, indexed
/// [lx, lz], computed by the kernel "CSMain" one dispatch per layer.
/// </summary>
public sealed class Noise
{
    private const int ChunkSize = 16;
    private const int Columns = ChunkSize * ChunkSize;

    /// <summary>
    /// Each entry is an extra noise coordinate that sets layers apart: 0 to 2 for height, 3 for
    /// precipitation, 4 and 5 for the two layers of both soil and grass peak. Changing a value or
    /// the order changes the terrain of every seed.
    /// </summary>
    public readonly float[] SEED_RANDOM_CONSTANT;
    public readonly int kernal;
    public readonly float seed;

    private readonly ComputeProgram shader;

    // Reused by every dispatch, so a chunk's fields cost no garbage; one instance per thread.
    private readonly ComputeBuffer buffer = new(Columns);
    private readonly float[] values = new float[Columns];
    /// <summary>
    /// Scratch for layers still to be summed; soil and grassPeak borrow this one as well. None of
    /// the three is returned to a caller, since the next call overwrites them.
    /// </summary>
    private readonly float[,] partA = new float[ChunkSize, ChunkSize];
    private readonly float[,] partB = new float[ChunkSize, ChunkSize];
    private readonly float[,] partC = new float[ChunkSize, ChunkSize];
    private NoiseConfig config_height1;
    private NoiseConfig config_height2;
    private NoiseConfig config_height3;
    private NoiseConfig config_precipitation;
    private NoiseConfig config_soil;
    private NoiseConfig config_grassPeak;

    public Noise(float seed, ComputeProgram shader)
    {
        SEED_RANDOM_CONSTANT =
        [
            0.6f, -3.1415925f, 54.782f, -1428.57f, 333.35f, 6.6f, -52.6338f,
            332.976f, -5.4128f, -8.766165f, 93.139f, 3528.17f, 644.157f,
        ];
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader), "the noise layers need a compute program holding \"" + NoiseKernel.Name + "\"");
        this.seed = seed;
        kernal = shader.FindKernel(NoiseKernel.Name);
        // Set only here, while Dispatch sets the other arguments per layer. A program shared by
        // two instances would keep the seed set last.
        shader.SetFloat("arg1", seed);

        // Each table entry takes a slot of four ints, with the last three left at 0, the spacing
        // of int arrays in shader constant buffers. Entry 3 therefore sits at index 12.
        var permSlots = new int[4 * 512];
        for (var i = 0; i < 512; i++)
        {
            permSlots[4 * i] = SimplexNoise.perm[i];
        }

        var simplexSlots = new int[4 * 256];
        for (var i = 0; i < 256; i++)
        {
            simplexSlots[4 * i] = SimplexNoise.simplex[i];
        }

        shader.SetInts("perm", permSlots);
        shader.SetInts("simplex", simplexSlots);
    }

    public void setConfig_height1(NoiseConfig config) => config_height1 = config;

    public void setConfig_height2(NoiseConfig config) => config_height2 = config;

    public void setConfig_height3(NoiseConfig config) => config_height3 = config;

    public void setConfig_precipitation(NoiseConfig config) => config_precipitation = config;

    public void setConfig_soil(NoiseConfig config) => config_soil = config;

    public void setConfig_grassPeak(NoiseConfig config) => config_grassPeak = config;

    /// <summary>
    /// Returns the bare layer, with no clamp, in a new grid that belongs to the caller.
    /// </summary>
    public float[,] calc(NoiseConfig t, float arg, int cx, int cz) => Dispatch(t.q, t.k, t.b, arg, cx, cz, new float[ChunkSize, ChunkSize]);

    public float[,] calc(NoiseConfigError t, float arg, int cx, int cz) => Dispatch(t.q, t.k, t.b, arg, cx, cz, new float[ChunkSize, ChunkSize]);

    public float[,] height(int cx, int cz) => height(cx, cz, new float[ChunkSize, ChunkSize]);

    public float[,] precipitation(int cx, int cz) => calc(config_precipitation, SEED_RANDOM_CONSTANT[3], cx, cz);

    public float[,] soil(int cx, int cz) => soil(cx, cz, new float[ChunkSize, ChunkSize]);

    public float[,] grassPeak(int cx, int cz) => grassPeak(cx, cz, new float[ChunkSize, ChunkSize]);

    /// <summary>The height field written into a 16 × 16 grid that the caller keeps.</summary>
    internal float[,] height(int cx, int cz, float[,] result)
    {
        // Three separate grids are needed because the layers are summed only after the last
        // dispatch.
        var a = Dispatch(config_height1, SEED_RANDOM_CONSTANT[0], cx, cz, partA);
        var b = Dispatch(config_height2, SEED_RANDOM_CONSTANT[1], cx, cz, partB);
        var d = Dispatch(config_height3, SEED_RANDOM_CONSTANT[2], cx, cz, partC);
        for (var i = 0; i < ChunkSize; i++)
        {
            for (var j = 0; j < ChunkSize; j++)
            {
                // The sum is clamped, not the layers: 200 + 70 - 5 gives 265 and is stored as 255.
                result[i, j] = Clamp(a[i, j] + b[i, j] + d[i, j], 0.0f, 255.0f);
            }
        }

        return result;
    }

    internal float[,] soil(int cx, int cz, float[,] s)
    {
        // The first layer goes straight into the caller's grid, which must hold at least 16 × 16
        // values; the second is added from scratch.
        Dispatch(config_soil, SEED_RANDOM_CONSTANT[4], cx, cz, s);
        var e = Dispatch(config_soil.e, SEED_RANDOM_CONSTANT[5], cx, cz, partA);
        for (var i = 0; i < ChunkSize; i++)
        {
            for (var j = 0; j < ChunkSize; j++)
            {
                // Clamping before adding would differ: 1.3 - 0.5 gives 0.8 here, but would give
                // 0.5.
                s[i, j] = Clamp(s[i, j] + e[i, j], 0.0f, 1.0f);
            }
        }

        return s;
    }

    internal float[,] grassPeak(int cx, int cz, float[,] g)
    {
        Dispatch(config_grassPeak, SEED_RANDOM_CONSTANT[4], cx, cz, g);
        var e = Dispatch(config_grassPeak.e, SEED_RANDOM_CONSTANT[5], cx, cz, partA);
        for (var i = 0; i < ChunkSize; i++)
        {
            for (var j = 0; j < ChunkSize; j++)
            {
                // Left unclamped, unlike soil, and Column does the same.
                g[i, j] += e[i, j];
            }
        }

        return g;
    }

    /// <summary>
    /// The height, soil and grass-peak values of one world column on the CPU, summed and clamped as
    /// the chunk fields are, so a column sampled alone matches the same column of its chunk.
    /// </summary>
    internal void Column(int x, int z, out float h, out float s, out float g)
    {
        // These are world columns, not chunk numbers: chunk 2 starts at column 32.
        float fx = x;
        float fz = z;
        h = HeightAt(fx, fz);
        // Mirrors soil: same configs, constants and range, so a change to one must be made in the
        // other.
        s = Clamp(error(config_soil, SEED_RANDOM_CONSTANT[4], fx, fz) + error(config_soil.e, SEED_RANDOM_CONSTANT[5], fx, fz), 0.0f, 1.0f);
        g = error(config_grassPeak, SEED_RANDOM_CONSTANT[4], fx, fz) + error(config_grassPeak.e, SEED_RANDOM_CONSTANT[5], fx, fz);
    }

    /// <summary>The precipitation field written into a grid the caller keeps.</summary>
    internal float[,] precipitation(int cx, int cz, float[,] result) =>
        Dispatch(config_precipitation, SEED_RANDOM_CONSTANT[3], cx, cz, result);

    /// <summary>One column's height and precipitation on the CPU, equal to the same column of the chunk fields.</summary>
    internal void HeightAndPrecipitation(int x, int z, out float h, out float p)
    {
        h = HeightAt(x, z);
        p = error(config_precipitation, SEED_RANDOM_CONSTANT[3], x, z);
    }

    /// <summary>
    /// Adds the layers in the same order as the chunk version, because float addition can round
    /// differently in another order.
    /// </summary>
    private float HeightAt(float x, float z)
    {
        var a = error(config_height1, SEED_RANDOM_CONSTANT[0], x, z);
        var b = error(config_height2, SEED_RANDOM_CONSTANT[1], x, z);
        var d = error(config_height3, SEED_RANDOM_CONSTANT[2], x, z);
        return Clamp(a + b + d, 0.0f, 255.0f);
    }

    /// <summary>The same layers over a program of its own, for another thread.</summary>
    internal Noise Copy()
    {
        // The constructor gives the new program its seed and tables. The configs are handed over
        // as they are now; a later setConfig call on this instance does not reach the copy.
        var copy = new Noise(seed, NoiseKernel.CreateProgram());
        copy.config_height1 = config_height1;
        copy.config_height2 = config_height2;
        copy.config_height3 = config_height3;
        copy.config_precipitation = config_precipitation;
        copy.config_soil = config_soil;
        copy.config_grassPeak = config_grassPeak;
        return copy;
    }

    /// <summary>The layer value of one column on the CPU, the same formula the kernel computes.</summary>
    internal float errorForTests(NoiseConfigError t, float c, float x, float z) => error(t, c, x, z);

    private float error(NoiseConfigError t, float c, float x, float z) =>
        t.b + (t.k * SimplexNoise.more4D(seed, c, x / t.q, z / t.q, 6));

    /// <summary>
    /// The noise is stretched by q, scaled by k and shifted by b. With q = 100, column 250 is
    /// sampled at 2.5; with k = 10 and b = 64, a noise value of 0.5 gives 69. A q of 0 would divide
    /// by zero.
    /// </summary>
    private float error(NoiseConfig t, float c, float x, float z) =>
        t.b + (t.k * SimplexNoise.more4D(seed, c, x / t.q, z / t.q, 6));

    private float[,] Dispatch(NoiseConfig t, float arg, int cx, int cz, float[,] grid) => Dispatch(t.q, t.k, t.b, arg, cx, cz, grid);

    private float[,] Dispatch(NoiseConfigError t, float arg, int cx, int cz, float[,] grid) => Dispatch(t.q, t.k, t.b, arg, cx, cz, grid);

    /// <summary>
    /// Runs one layer for a chunk and returns the grid it was given, so calls can be used as
    /// expressions. Chunk -1 starts at column -16.
    /// </summary>
    private float[,] Dispatch(float q, float k, float b, float arg, int cx, int cz, float[,] grid)
    {
        shader.SetBuffer(kernal, "Result", buffer);
        shader.SetFloat("x0", ChunkSize * cx);
        shader.SetFloat("z0", ChunkSize * cz);
        shader.SetFloat("arg2", arg);
        shader.SetFloat("k", k);
        shader.SetFloat("b", b);
        shader.SetFloat("q", q);
        // The 4 × 4 groups have to fill all 256 values, so these counts are tied to ChunkSize and
        // the kernel's group size.
        shader.Dispatch(kernal, 4, 4, 1);

        // Must be read before the next dispatch, which writes its layer into the same buffer.
        buffer.GetData(values);
        for (var i = 0; i < ChunkSize; i++)
        {
            for (var j = 0; j < ChunkSize; j++)
            {
                // The x index selects the run of 16 and z the place within it: column (2, 5) is
                // value 37.
                grid[i, j] = values[(ChunkSize * i) + j];
            }
        }

        return grid;
    }

    /// <summary>
    /// NaN fails both comparisons and comes out unchanged.
    /// </summary>
    private static float Clamp(float v, float lo, float hi) => v < lo ? lo : v > hi ? hi : v;
}

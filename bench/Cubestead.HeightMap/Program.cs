/*
 * Samples the surface height and the grass limit of 16 × 16 chunks into two arrays indexed by x
 * and z, then derives two images and a printed summary from them. Main first has ReadLayers load
 * the noise settings through a temporary scene, then builds the noise from them and the seed. The
 * writers and the report only read the finished arrays, so their order doesn't matter.
 */
using System.Globalization;
using System.Text;
using Cubestead.Engine;
using Cubestead.Storage;
using SimplexNoise;

namespace Cubestead.HeightMap;

/// <summary>
/// Renders the terrain of a 256 × 256 block area seen from above, from a noise.json read the way a
/// world reads it: a grey height map (PGM, one grey level per block of height) and a shaded view
/// (PPM: grass green, soil brown, lit from the north-west), plus a few numbers about the surface.
/// Usage: Cubestead.HeightMap [noise.json] [output prefix] [seed] [first chunk x] [first chunk z]
/// </summary>
public static class Program
{
    private const int Chunks = 16;
    private const int Size = Chunks * 16;

    public static int Main(string[] args)
    {
        // A relative path, the default included, is resolved against the current directory, so the
        // default works only when run from the repository root.
        var config = Path.GetFullPath(args.Length > 0 ? args[0] : "src/Game/assets/config/noise.json");
        var prefix = args.Length > 1 ? args[1] : "heightmap";
        var seed = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0.972270905971527f;
        // The default of -8 covers chunks -8 to 7, blocks -128 to 127, which puts the world origin
        // at the middle of the picture.
        var firstX = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : -Chunks / 2;
        var firstZ = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : -Chunks / 2;

        var noise = Cubestead.World.WorldNoise.Create(seed, NoiseKernel.CreateProgram(), ReadLayers(config));

        var surface = new int[Size, Size];
        var grass = new bool[Size, Size];
        for (var cx = 0; cx < Chunks; cx++)
        {
            for (var cz = 0; cz < Chunks; cz++)
            {
                var h = noise.height(firstX + cx, firstZ + cz);
                var g = noise.grassPeak(firstX + cx, firstZ + cz);
                for (var lx = 0; lx < 16; lx++)
                {
                    for (var lz = 0; lz < 16; lz++)
                    {
                        // The surface cell is the one y with h - 1 <= y < h; none when h is 0.
                        var top = (int)MathF.Ceiling(h[lx, lz]) - 1;
                        // A height of 64.2 gives top 64, while exactly 64 gives 63. Chunk-local
                        // cells land at 16 × chunk + local, so local 5 of the third chunk is index
                        // 37.
                        surface[(16 * cx) + lx, (16 * cz) + lz] = top;
                        // Grass grows up to and including the peak height of its own column;
                        // higher surfaces count as soil.
                        grass[(16 * cx) + lx, (16 * cz) + lz] = top <= g[lx, lz];
                    }
                }
            }
        }

        WriteGrey(prefix + ".pgm", surface);
        WriteShaded(prefix + "-shaded.ppm", surface, grass);
        Report(surface, grass);
        return 0;
    }

    /// <summary>
    /// Data reads its config from a packaged assets folder, so the chosen file is copied into a
    /// temporary one under the name it looks for. The process id keeps parallel runs apart. The
    /// layers are read before the finally block shuts the host down and deletes the folder, which
    /// also happens when reading throws.
    /// </summary>
    private static Dictionary<string, NoiseConfig> ReadLayers(string config)
    {
        // Through the storage component, so the picture shows exactly what a world would read.
        var folder = Path.Combine(Path.GetTempPath(), "cubestead-heightmap-" + Environment.ProcessId);
        var assets = Path.Combine(folder, "assets", "config");
        Directory.CreateDirectory(assets);
        File.Copy(config, Path.Combine(assets, "noise.json"), overwrite: true);
        var services = new Services(new Log(), new DataFolder(Path.Combine(folder, "save")), new PackagedFiles(Path.Combine(folder, "assets")), new RealFileSystem(), new HeadlessPlatform());
        var host = new Host(services, [new SceneDefinition("HeightMap", scene => scene.CreateObject("Data").AddComponent(new Data()))]);
        try
        {
            var data = host.LoadNow("HeightMap").Find("Data")!.GetRequiredComponent<Data>();
            return data.GetNoiseConfigs();
        }
        finally
        {
            host.Shutdown();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteGrey(string path, int[,] surface)
    {
        using var file = File.Create(path);
        file.Write(Encoding.ASCII.GetBytes("P5\n" + Size + " " + Size + "\n255\n"));
        // Image rows run from the top down, so starting at the highest z puts north at the top.
        // The shaded view uses the same order, and the two pictures line up.
        for (var z = Size - 1; z >= 0; z--)
        {
            for (var x = 0; x < Size; x++)
            {
                // A column without a surface has top -1, which the clamp writes as black instead
                // of letting the byte cast wrap it to 255.
                file.WriteByte((byte)Math.Clamp(surface[x, z], 0, 255));
            }
        }
    }

    private static void WriteShaded(string path, int[,] surface, bool[,] grass)
    {
        using var file = File.Create(path);
        file.Write(Encoding.ASCII.GetBytes("P6\n" + Size + " " + Size + "\n255\n"));
        for (var z = Size - 1; z >= 0; z--)
        {
            for (var x = 0; x < Size; x++)
            {
                // Light from the north-west: a rise toward it darkens, a fall brightens.
                var west = surface[Math.Max(x - 1, 0), z];
                // On the west and north borders the index is clamped to the cell itself, so the
                // missing neighbour adds no slope.
                var north = surface[x, Math.Min(z + 1, Size - 1)];
                var slope = (surface[x, z] - west) + (surface[x, z] - north);
                // A cell one block above both neighbours has slope 2 and light 1.2; one block
                // below both gives 0.4. The limits keep cliffs from turning black or burning out.
                var light = Math.Clamp(0.8f + (0.2f * slope), 0.3f, 1.4f);
                // Higher ground is drawn brighter: the factor is 0.7 at y 0, about 0.85 at 64 and
                // 1.3 at 255.
                var tint = 0.7f + (0.3f * surface[x, z] / 255.0f * 2.0f);
                var (r, g, b) = grass[x, z] ? (70, 150, 60) : (130, 100, 70);
                file.WriteByte(Channel(r * light * tint));
                file.WriteByte(Channel(g * light * tint));
                file.WriteByte(Channel(b * light * tint));
            }
        }
    }

    /// <summary>
    /// The clamp matters at the bright end: 150 × 1.4 × 1.3 is 273 and must become 255, not wrap to
    /// 17.
    /// </summary>
    private static byte Channel(float value) => (byte)Math.Clamp((int)value, 0, 255);

    private static void Report(int[,] surface, bool[,] grass)
    {
        var heights = surface.Cast<int>().Order().ToArray();
        int flat = 0, step = 0, steep = 0, cliff = 0, grassCount = 0;
        for (var x = 0; x < Size; x++)
        {
            for (var z = 0; z < Size; z++)
            {
                // Looks only toward +x and +z, so each pair of neighbours is compared once. The
                // far corner has neither neighbour and counts as flat.
                var rise = 0;
                if (x + 1 < Size)
                {
                    rise = Math.Max(rise, Math.Abs(surface[x + 1, z] - surface[x, z]));
                }

                if (z + 1 < Size)
                {
                    rise = Math.Max(rise, Math.Abs(surface[x, z + 1] - surface[x, z]));
                }

                // The switch is there for its increments, and its value is discarded.
                _ = rise switch
                {
                    0 => flat++,
                    1 => step++,
                    2 => steep++,
                    _ => cliff++,
                };
                grassCount += grass[x, z] ? 1 : 0;
            }
        }

        // Kept as a float so the shares below don't become integer divisions. The percentiles
        // index the sorted heights by truncation: 5% of 65,536 is 3276.8, so entry 3276.
        var cells = (float)(Size * Size);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"surface y: min {heights[0]}, 5% {heights[(int)(cells * 0.05f)]}, median {heights[(int)(cells * 0.5f)]}, 95% {heights[(int)(cells * 0.95f)]}, max {heights[^1]}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"largest rise to a neighbour: 0 {flat / cells:P1}, 1 {step / cells:P1}, 2 {steep / cells:P1}, 3+ {cliff / cells:P1}; grass {grassCount / cells:P1}"));
    }
}

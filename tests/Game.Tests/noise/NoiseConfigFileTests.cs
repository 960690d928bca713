/*
 * Checks how Data turns noise.json into settings records, and which texts it refuses. The
 * constructor builds a small host over a temporary folder with a single scene holding a Data
 * component. Each test then writes a whole file with Write and reads it back through
 * GetNoiseConfigs. File and Layer supply a valid text, so a test states only the part it changes.
 */
using Cubestead.Engine;
using Cubestead.Storage;
using SimplexNoise;

namespace Cubestead.Game.Tests.NoiseTests;

public sealed class NoiseConfigFileTests : IDisposable
{
    /// <summary>
    /// The expected records follow from these numbers: k is (max - min) / 2 = 10 and b is (min +
    /// max) / 2 = 20, while the error part gives k = 1 and b = 2. Tests edit this text by replacing
    /// literals such as "64.0" or "1.0", each of which occurs once. If a number here changes, those
    /// replacements silently do nothing.
    /// </summary>
    private const string Layer = "{\"min\":10.0,\"max\":30.0,\"q\":64.0,\"error\":{\"min\":1.0,\"max\":3.0,\"q\":8.0}}";

    /// <summary>
    /// A new GUID for each instance keeps tests from seeing each other's files.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "cubestead-noise-tests", Guid.NewGuid().ToString("N"));
    private readonly Host host;
    private readonly Data data;

    public NoiseConfigFileTests()
    {
        // An empty packaged folder: nothing is copied, each test writes its own noise.json.
        Directory.CreateDirectory(Path.Combine(root, "assets"));
        var services = new Services(new Log(), new DataFolder(Path.Combine(root, "save")), new PackagedFiles(Path.Combine(root, "assets")), new RealFileSystem(), new HeadlessPlatform());
        host = new Host(services, [new SceneDefinition("NoiseConfig", scene => scene.CreateObject("Data").AddComponent(new Data()))]);
        data = host.LoadNow("NoiseConfig").Find("Data")!.GetRequiredComponent<Data>();
    }

    public void Dispose()
    {
        // The host is shut down before the folder beneath it is deleted, so nothing it does on the
        // way out meets a missing folder.
        host.Shutdown();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void SixLayersBecomeSettingsRecords()
    {
        // Swapped ends give k = (10 - 30) / 2 = -10 with b still 20, so the sign of k is kept.
        // Equal ends, as in soil, give k = 0 and b = 10.
        Write(File(("height1", Layer), ("height2", Swap(Layer)), ("soil", Layer.Replace("30.0", "10.0", StringComparison.Ordinal))));

        var configs = data.GetNoiseConfigs();

        Assert.Equal(["height1", "height2", "height3", "precipitation", "soil", "grassPeak"], configs.Keys);
        var plain = configs["height1"];
        Assert.Equal((64.0f, 10.0f, 20.0f), (plain.q, plain.k, plain.b));
        // The error record's constructor takes the max first: (3.0, 1.0, 8.0) matches min 1 and
        // max 3, with k = +1.
        Assert.Equal(new NoiseConfigError(3.0f, 1.0f, 8.0f), plain.e);
        Assert.Equal((8.0f, 1.0f, 2.0f), (plain.e.q, plain.e.k, plain.e.b));
        Assert.Equal((-10.0f, 20.0f), (configs["height2"].k, configs["height2"].b));
        Assert.Equal((0.0f, 10.0f), (configs["soil"].k, configs["soil"].b));
    }

    [Theory]
    [InlineData("64.0")]
    [InlineData("6.4e1")]
    [InlineData("6.4E+1")]
    public void FloatKindNumbersAreRead(string q)
    {
        Write(File(("grassPeak", Layer.Replace("64.0", q, StringComparison.Ordinal))));
        Assert.Equal(64.0f, data.GetNoiseConfigs()["grassPeak"].q);
    }

    [Fact]
    public void MemberOrderAndExtraMembersDoNotMatter()
    {
        Write(File());
        var plain = data.GetNoiseConfigs();

        // The same values as Layer, with members reordered and unknown ones added at both levels.
        // The layers are written in reverse order too, and the result must still equal the plain
        // read.
        const string shuffled = "{\"note\":\"hills\",\"error\":{\"q\":8.0,\"extra\":[1,2],\"max\":3.0,\"min\":1.0},\"q\":64.0,\"max\":30.0,\"min\":10.0}";
        var layers = new[] { "grassPeak", "soil", "precipitation", "height3", "height2", "height1" };
        Write("{\"version\":2," + string.Join(",", layers.Select(name => "\"" + name + "\":" + shuffled)) + "}");

        Assert.Equal(plain, data.GetNoiseConfigs());
    }

    /// <summary>
    /// Each text breaks the format in one way: wrong kinds of value, missing members or layers, a
    /// wrong outer shape, or text that is empty or cut short. The first case shows that a
    /// whole-number literal is refused: 64 fails where 64.0 and 6.4e1 are read. Removing grassPeak
    /// together with its leading comma works because File writes that layer last.
    /// </summary>
    public static TheoryData<string> Refused => new()
    {
        File(("height1", Layer.Replace("64.0", "64", StringComparison.Ordinal))),
        File(("soil", Layer.Replace("64.0", "\"64.0\"", StringComparison.Ordinal))),
        File(("soil", Layer.Replace("1.0", "true", StringComparison.Ordinal))),
        File(("height1", "{\"min\":10.0,\"max\":30.0,\"q\":64.0}")),
        File(("height3", "{\"max\":30.0,\"q\":64.0,\"error\":{\"min\":1.0,\"max\":3.0,\"q\":8.0}}")),
        File(("grassPeak", "{\"min\":10.0,\"max\":30.0,\"q\":64.0,\"error\":{\"min\":1.0,\"max\":3.0}}")),
        File(("precipitation", "[10.0,30.0,64.0]")),
        File(("height2", "{\"min\":10.0,\"max\":30.0,\"q\":64.0,\"error\":2.0}")),
        File().Replace(",\"grassPeak\":" + Layer, "", StringComparison.Ordinal),
        "[" + File() + "]",
        "",
        "{\"height1\":",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnyProblemStopsTheRead(string text)
    {
        Write(text);
        Assert.Throws<StorageException>(() => data.GetNoiseConfigs());
    }

    [Fact]
    public void TheShippedFileReadsWithUsableScales()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "config", "noise.json");
        Write(System.IO.File.ReadAllText(shipped));

        var configs = data.GetNoiseConfigs();

        Assert.All(configs.Values, config => Assert.True(config.q > 0 && config.e.q > 0));
        // Height adds three layers, so the sum of their middles is the level the surface varies
        // around.
        var surface = configs["height1"].b + configs["height2"].b + configs["height3"].b;
        Assert.InRange(surface, 40.0f, 110.0f);
    }

    /// <summary>
    /// The type is written in full because the File method below hides System.IO.File inside this
    /// class.
    /// </summary>
    private void Write(string text) =>
        System.IO.File.WriteAllText(data.dataPath + StoragePaths.NOISE_FILE, text);

    /// <summary>
    /// Matches only the outer pair, since the error part has other numbers, so the error ends keep
    /// their order.
    /// </summary>
    private static string Swap(string layer) =>
        layer.Replace("\"min\":10.0,\"max\":30.0", "\"min\":30.0,\"max\":10.0", StringComparison.Ordinal);

    /// <summary>A whole noise.json: every layer plain unless given.</summary>
    private static string File(params (string Name, string Text)[] layers)
    {
        var names = new[] { "height1", "height2", "height3", "precipitation", "soil", "grassPeak" };
        // A layer that isn't given yields a default tuple whose Text is null, and so falls back to
        // Layer. Names outside the list are ignored.
        return "{" + string.Join(",", names.Select(name =>
            "\"" + name + "\":" + (layers.FirstOrDefault(l => l.Name == name).Text ?? Layer))) + "}";
    }
}

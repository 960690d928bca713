/*
 * Throws random, mutated and hand-picked bytes at the JSON parser and at the typed reads of stored
 * data, and fails when anything other than a StorageException comes out. The constructor makes a
 * world "w", and ReadEverywhere then overwrites its files and the noise configuration with the
 * bytes under test. Expect swallows a refusal and lets other exceptions through, so what a read
 * returns is not checked. Since samples destroy the valid files, Originals has to capture their
 * bytes before sampling starts.
 */
using System.Text;
using CsCheck;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Storage;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>Whatever a world file holds, a read either succeeds or fails as a storage error.</summary>
public sealed class ReaderFuzzTests : IDisposable
{
    /// <summary>
    /// Walk looks each of these up in every value it visits. They include the five names Token can
    /// produce, so random objects sometimes have a member that is found.
    /// </summary>
    private static readonly string[] Names =
    [
        "position", "rotation", "velocity", "isFlying", "x", "y", "z", "block", "seed", "seedText", "worldName",
        "height1", "height2", "height3", "precipitation", "soil", "grassPeak", "min", "max", "q", "error",
    ];

    private static readonly Gen<byte[]> Token = Gen.Frequency(
        (6, Gen.OneOf("{", "}", "[", "]", ",", ":", "\"", "\\", "\"x\"", "\"min\"", "\"error\"", "\"position\"", "\"block\"",
            "0", "-", "1", "2.5", "256.0", "1e400", "-1e-400", "2.56E+2", "1E", ".5", "00", "true", "false", "null", "nul",
            " ", "\n", "\\u", "\\uD800", "\\uDC00", "\\u00E9").Select(Encoding.ASCII.GetBytes)),
        (2, Gen.Byte.Array[1, 4]),
        (1, Gen.OneOf<byte[]>([0xEF, 0xBB, 0xBF], [0xED, 0xA0, 0x80], [0xC3], [0xFF, 0xFE], [0x00])));

    /// <summary>Texts stitched from JSON pieces, stray bytes, byte-order marks and broken UTF-8.</summary>
    private static readonly Gen<byte[]> RandomText = Token.Array[0, 40].Select(pieces => pieces.SelectMany(p => p).ToArray());

    private readonly DataFixture fixture = new();
    private readonly ITestOutputHelper output;

    public ReaderFuzzTests(ITestOutputHelper output)
    {
        this.output = output;
        // File.WriteAllBytes creates no folders, so the world must exist before Read can overwrite
        // its files.
        fixture.Data.NewWorld("w", "abc", 0.972270905971527f);
    }

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Random_texts_fail_only_as_storage_errors()
    {
        var tried = SeededSample.Run(RandomText, 3_000, ReadEverywhere, Describe);

        // A string given straight to the parser can carry a lone surrogate, which the UTF-8
        // decoding in ReadEverywhere would have replaced with U+FFFD.
        var units = SeededSample.Run(Generators.AnyString, 10_000, text => Expect(() => Walk(JsonValue.Parse(text, "units.json"))), Generators.Escape);
        output.WriteLine("random byte texts fuzzed through every read: " + tried + ", random code-unit texts parsed: " + units);
    }

    [Fact]
    public void Mutated_world_files_fail_only_as_storage_errors()
    {
        var originals = Originals();
        var mutated = Gen.Select(Gen.Int[0, originals.Length - 1], Mutation.Array[1, 6], (which, steps) =>
        {
            // The copy matters because the steps edit in place and the originals are shared by all
            // samples. Each step works on the result of the one before, so a later step may meet
            // an empty list.
            var bytes = originals[which].ToList();
            foreach (var step in steps)
            {
                step(bytes);
            }

            return bytes.ToArray();
        });

        var tried = SeededSample.Run(mutated, 4_000, ReadEverywhere, Describe);
        output.WriteLine("mutated world files fuzzed through every read: " + tried);
    }

    /// <summary>
    /// RandomText joins at most 40 pieces, so depths and digit counts in the tens of thousands are
    /// given by hand. .NET cannot catch a stack overflow, so a parser recursing too deep here would
    /// end the test process instead of failing one row.
    /// </summary>
    public static TheoryData<string, byte[]> Hostile => new()
    {
        { "100,000 open brackets", Encoding.ASCII.GetBytes(new string('[', 100_000)) },
        { "100,000 nested objects", Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("{\"x\":", 100_000))) },
        { "a 20,000-digit number", Encoding.ASCII.GetBytes("{\"seed\":" + new string('9', 20_000) + ".0}") },
        { "a 20,000-digit whole number", Encoding.ASCII.GetBytes("[{\"block\":" + new string('9', 20_000) + ",\"x\":0,\"y\":0,\"z\":0}]") },
        { "an exponent beyond double", Encoding.ASCII.GetBytes("{\"seed\":1e400}") },
        { "an exponent beyond int", Encoding.ASCII.GetBytes("{\"seed\":1e99999999999999999999}") },
        { "a lone minus", Encoding.ASCII.GetBytes("{\"seed\":-}") },
        { "duplicate members", Encoding.ASCII.GetBytes("{\"seed\":1.0,\"seed\":2.0,\"seed\":true}") },
        { "invalid UTF-8", [(byte)'{', (byte)'"', 0xFF, 0xC0, 0xAF, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "an encoded lone surrogate", [(byte)'[', (byte)'"', 0xED, 0xA0, 0x80, (byte)'"', (byte)']'] },
        { "a byte-order mark alone", [0xEF, 0xBB, 0xBF] },
        { "two byte-order marks", [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'] },
        { "a UTF-16 text", Encoding.Unicode.GetBytes("{\"seed\":1.0}") },
        { "NUL bytes", [0, 0, 0, 0] },
        { "a truncated escape", Encoding.ASCII.GetBytes("[\"\\uD8") },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_texts_fail_only_as_storage_errors(string what, byte[] bytes)
    {
        Assert.NotEmpty(what);
        ReadEverywhere(bytes);
    }

    // Each step edits the bytes the way a torn write, a bad sector or a careless hand edit would.
    private static readonly Gen<Action<List<byte>>> Mutation = Gen.Select(Gen.Int[0, 5], Gen.Double[0, 1], Gen.Byte, Token, (kind, at, value, token) =>
        (Action<List<byte>>)(bytes =>
        {
            // With 10 bytes, 0.57 gives index 5 and 1.0 gives 10. An index equal to Count is valid
            // for inserting and for removing an empty range, but not for touching a byte, hence
            // the Math.Min in those cases.
            var index = (int)(at * bytes.Count);
            switch (kind)
            {
                case 0:
                    bytes.RemoveRange(index, bytes.Count - index);
                    break;
                case 1 when bytes.Count > 0:
                    // The low three bits of value choose the bit to flip: 13 & 7 is 5, so the mask
                    // is 32 and 'A' becomes 'a'.
                    bytes[Math.Min(index, bytes.Count - 1)] ^= (byte)(1 << (value & 7));
                    break;
                case 2:
                    bytes.Insert(index, value);
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveAt(Math.Min(index, bytes.Count - 1));
                    break;
                case 4:
                    bytes.InsertRange(index, token);
                    break;
                // Kind 5 overwrites one byte. Kinds 1 and 3 also land here when the list is empty,
                // and the check then leaves it empty.
                default:
                    if (bytes.Count > 0)
                    {
                        bytes[Math.Min(index, bytes.Count - 1)] = value;
                    }

                    break;
            }
        }));

    private byte[][] Originals()
    {
        // Extreme values put the valid texts close to their limits: 3.4e38 is just under
        // float.MaxValue, and the edit at int.MinValue and int.MaxValue has no room left, so one
        // changed digit can overflow.
        var player = new PlayerInfo(new(-12.5f, 64.0001f, 1e-7f), new(-89.9f, 359.5f, 0f), new(0f, -9.81f, 3.4e38f), true);
        fixture.Data.SavePlayerInfo("w", player);
        fixture.Data.SaveBlockEdit("w", [new EditRecord(2, 10, 64, -3), new EditRecord(-1, int.MinValue, 255, int.MaxValue)]);
        return
        [
            File.ReadAllBytes(fixture.WorldFile("w", "world.json")),
            File.ReadAllBytes(fixture.WorldFile("w", "player.json")),
            File.ReadAllBytes(fixture.WorldFile("w", "blocks.json")),
            File.ReadAllBytes(DataFixture.ShippedNoisePath),
        ];
    }

    /// <summary>Hands the bytes to the parser and, as every world file, to each typed read of Data.</summary>
    private void ReadEverywhere(byte[] bytes)
    {
        // GetString keeps a byte-order mark as U+FEFF, so one is cut off first; a second stays in
        // the text. Invalid sequences become U+FFFD instead of throwing.
        var text = Encoding.UTF8.GetString(bytes.AsSpan(bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0));
        Expect(() => Walk(JsonValue.Parse(text, "fuzz.json")));
        Expect(() => Read(fixture.WorldFile("w", "player.json"), bytes, () => fixture.Data.GetPlayerInfo("w")));
        Expect(() => Read(fixture.WorldFile("w", "world.json"), bytes, () => fixture.Data.GetWorldSeed("w")));
        Expect(() => Read(fixture.WorldFile("w", "blocks.json"), bytes, () => fixture.Data.GetBlockEdit("w")));
        Expect(() => Read(fixture.DataPath + "/config/noise.json", bytes, fixture.Data.GetNoiseConfigs));
        // Thousands of samples share this fixture, so the log lines are dropped after each one.
        fixture.LogLines.Clear();
    }

    private static void Read<T>(string path, byte[] bytes, Func<T> read)
    {
        File.WriteAllBytes(path, bytes);
        read();
    }

    /// <summary>Asks every question of every value: counts, lookups, each conversion, writing it back.</summary>
    private static void Walk(JsonValue value)
    {
        // Every question has its own Expect, so a refused conversion does not skip the ones after
        // it.
        Expect(() => value.WriteTo(new JsonTextWriter()));
        Expect(() => value.AsFloat());
        Expect(() => value.AsInt());
        Expect(() => value.AsBool());
        Expect(() => value.AsString());
        Expect(() => value[0]);
        Expect(() => value[-1]);
        foreach (var name in Names)
        {
            // The lookup and the walk below it share one Expect, so a refused name only ends that
            // branch.
            Expect(() => Walk(value[name]));
        }

        // Stays 0 when the value refuses to be counted, which skips the loop. The cap of 64 bounds
        // the work on long arrays.
        var count = 0;
        Expect(() => count = value.Count);
        for (var i = 0; i < Math.Min(count, 64); i++)
        {
            var index = i;
            Expect(() => Walk(value[index]));
        }
    }

    private static void Expect(Action read)
    {
        try
        {
            read();
        }
        catch (StorageException)
        {
            // A refusal is a correct answer; any other exception escapes and fails the sample.
        }
    }

    /// <summary>
    /// Lets a lambda that returns a value be passed directly; the result is dropped.
    /// </summary>
    private static void Expect<T>(Func<T> read) => Expect(() => { read(); });

    /// <summary>
    /// Up to 200 bytes are shown whole, so a failing sample can be rebuilt from the message. Longer
    /// ones show their length and first 64 bytes.
    /// </summary>
    private static string Describe(byte[] bytes) => bytes.Length > 200
        ? bytes.Length + " bytes starting " + Convert.ToHexString(bytes, 0, 64)
        : Convert.ToHexString(bytes);
}

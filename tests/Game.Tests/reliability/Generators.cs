/*
 * Supplies random input for property tests and the means to compare and print it. Small CsCheck
 * generators for floats, ints and pieces of text are combined into strings, player records and
 * edit lists. Documents are made differently: CsCheck picks only a seed and a depth, and a seeded
 * Random then drives the JSON writer, so the same pair gives the same text again. The Bits methods
 * turn values into exact forms for comparison, and Escape makes odd text readable.
 */
using System.Globalization;
using System.Numerics;
using CsCheck;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>Values and texts for the property tests: every bit pattern and code unit, corners weighted up.</summary>
internal static class Generators
{
    /// <summary>
    /// 0x007F_FFFF is the largest subnormal and 1.17549435E-38f the smallest normal float, so the
    /// pair covers both sides of that border. 16777217f is stored as 16777216, because 2^24 + 1 has
    /// no float of its own.
    /// </summary>
    private static readonly float[] Corners =
    [
        0f, -0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435E-38f, -1.17549435E-38f, BitConverter.UInt32BitsToSingle(0x007F_FFFF),
        1f, -1f, 0.1f, 1e15f, 999999986991104f, MathF.BitIncrement(1f), 16777217f,
    ];

    /// <summary>Any finite float: uniform bit patterns, subnormals of both signs and the corners.</summary>
    public static readonly Gen<float> FiniteFloat = Gen.Frequency(
        (6, Gen.UInt[0, uint.MaxValue].Select(BitConverter.UInt32BitsToSingle)),
        (2, Gen.Select(Gen.UInt[0, 0x007F_FFFF], Gen.Bool, (mantissa, negative) => BitConverter.UInt32BitsToSingle(mantissa | (negative ? 0x8000_0000u : 0u)))),
        (1, Gen.Float),
        (1, Gen.OneOf(Corners))).Where(float.IsFinite);

    /// <summary>
    /// Three draws in five are uniform over the full range; the others take CsCheck's own spread or
    /// a value at or next to zero and the limits.
    /// </summary>
    public static readonly Gen<int> AnyInt = Gen.Frequency(
        (3, Gen.Int[int.MinValue, int.MaxValue]),
        (1, Gen.Int),
        (1, Gen.OneOf(0, -1, 1, int.MinValue, int.MaxValue, int.MinValue + 1, int.MaxValue - 1)));

    /// <summary>Pieces of text: any code unit, lone surrogates, controls, escapes, and whole surrogate pairs.</summary>
    private static readonly Gen<string> Piece = Gen.Frequency(
        (4, Gen.Char[char.MinValue, char.MaxValue].Select(c => c.ToString())),
        (2, Gen.Char['\uD800', '\uDFFF'].Select(c => c.ToString())),
        (1, Gen.Char['\0', '\u001F'].Select(c => c.ToString())),
        (2, Gen.Char[' ', '~'].Select(c => c.ToString())),
        (1, Gen.OneOf("\"", "\\", "/", "\u007F", "\uFEFF", "\uFFFF", "\u00E9", "\\u0041")),
        (1, Gen.Select(Gen.Char['\uD800', '\uDBFF'], Gen.Char['\uDC00', '\uDFFF'], (high, low) => new string([high, low]))));

    /// <summary>
    /// Counts pieces and not characters: a surrogate pair is one piece of two code units. Two lone
    /// surrogates drawn side by side can also form a valid pair.
    /// </summary>
    public static readonly Gen<string> AnyString = Piece.Array[0, 24].Select(string.Concat);

    /// <summary>
    /// The nine floats fill position, rotation and velocity in that order, the same order in which
    /// Bits lists them.
    /// </summary>
    public static readonly Gen<PlayerInfo> Player = Gen.Select(FiniteFloat.Array[9], Gen.Bool, (f, flying) =>
        new PlayerInfo(new Vector3(f[0], f[1], f[2]), new Vector3(f[3], f[4], f[5]), new Vector3(f[6], f[7], f[8]), flying));

    /// <summary>
    /// Zero records is a valid draw, and coordinates are not held to the world's bounds.
    /// </summary>
    public static readonly Gen<List<EditRecord>> Journal =
        Gen.Select(AnyInt, AnyInt, AnyInt, AnyInt, (block, x, y, z) => new EditRecord(block, x, y, z)).List[0, 40];

    /// <summary>Compact documents of every value kind the world files hold, nested, built with the writer.</summary>
    public static readonly Gen<string> Document =
        Gen.Select(Gen.Int, Gen.Int[0, 4], (seed, depth) => BuildDocument(new Random(seed), depth));

    /// <summary>A float's bits, minus zero counted as zero because it is written 0.0.</summary>
    public static uint Bits(float value) => BitConverter.SingleToUInt32Bits(value == 0f ? 0f : value);

    /// <summary>
    /// Eight hex digits for each float make equality exact where a rounded decimal could hide a
    /// difference: 1 becomes 3F800000. The invariant culture keeps the text the same on each
    /// machine.
    /// </summary>
    public static string Bits(PlayerInfo info) => string.Join(",", new[]
    {
        info.position.X, info.position.Y, info.position.Z,
        info.rotation.X, info.rotation.Y, info.rotation.Z,
        info.velocity.X, info.velocity.Y, info.velocity.Z,
    }.Select(f => Bits(f).ToString("X8", CultureInfo.InvariantCulture))) + "," + info.isFlying;

    /// <summary>Shows a text with every code unit outside printable ASCII as \uXXXX, for failure messages.</summary>
    public static string Escape(string text) => string.Concat(text.Select(c =>
        c is >= ' ' and <= '~' ? c.ToString() : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture)));

    private static string BuildDocument(Random random, int depth)
    {
        var writer = new JsonTextWriter();
        // The root is forced to be an object or an array; only the values inside it may be
        // scalars.
        WriteValue(writer, random, depth, container: true);
        return writer.ToString();
    }

    /// <summary>
    /// Each level passes on depth - 1, and at depth 0 or below only scalars are written, which ends
    /// the recursion. A root of depth 2 can hold containers, whose own values are then scalars.
    /// </summary>
    private static void WriteValue(JsonTextWriter writer, Random random, int depth, bool container)
    {
        // For a root, 0 is an object and 1 an array. For an inner value above depth 0, kinds 0 and
        // 5 are objects, 1 and 6 arrays, 2 a string, and 3 and 4 floats. At depth 0 the draw stops
        // at 4, and 0 and 1 mean an int and a bool.
        var kind = container ? random.Next(2) : random.Next(depth > 0 ? 7 : 5);
        switch (kind)
        {
            case 0 when container || depth > 0:
            case 5:
                writer.StartObject();
                // Writes zero to four members, so empty objects occur. The names are random and
                // may be empty or repeated.
                for (var i = random.Next(5); i > 0; i--)
                {
                    writer.Name(RandomText(random));
                    WriteValue(writer, random, depth - 1, container: false);
                }

                writer.EndObject();
                break;
            case 1 when container || depth > 0:
            case 6:
                writer.StartArray();
                for (var i = random.Next(5); i > 0; i--)
                {
                    WriteValue(writer, random, depth - 1, container: false);
                }

                writer.EndArray();
                break;
            // Reached only when the guard on the earlier case 0 fails, that is, for an inner value
            // with no depth left.
            case 0:
                writer.Int(random.Next(int.MinValue, int.MaxValue));
                break;
            case 1:
                writer.Bool(random.Next(2) == 0);
                break;
            case 2:
                writer.String(RandomText(random));
                break;
            default:
                float value;
                do
                {
                    // The 64-bit draw reaches all 32 bits, sign included. One pattern in 256 is an
                    // infinity or NaN, such as 0x7F800000, and is drawn again.
                    value = BitConverter.UInt32BitsToSingle((uint)random.NextInt64(0, 1L << 32));
                }
                while (!float.IsFinite(value));

                writer.Float(value);
                break;
        }
    }

    private static string RandomText(Random random)
    {
        var units = new char[random.Next(8)];
        for (var i = 0; i < units.Length; i++)
        {
            // One unit in three is taken from the surrogate range, so broken pairs are common even
            // in texts of at most seven units.
            units[i] = random.Next(3) == 0 ? (char)random.Next(0xD800, 0xE000) : (char)random.Next(0x10000);
        }

        return new string(units);
    }
}

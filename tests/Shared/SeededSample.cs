using System.Globalization;
using CsCheck;

namespace Cubestead.Tests;

/// <summary>
/// Runs a check over values drawn from one seed, so every run tries the same values and a
/// failure names the value that broke it and the seed that replays it. The environment
/// variable CUBESTEAD_TEST_SEED chooses the seed: unset, the fixed one; "random", a fresh one,
/// written to the error stream; anything else, a seed in hexadecimal to replay.
/// </summary>
public static class SeededSample
{
    public const string SeedVariable = "CUBESTEAD_TEST_SEED";
    public const ulong FixedSeed = 0x5EED_C0DE;

    public static ulong Seed { get; } = Announce(ChooseSeed(Environment.GetEnvironmentVariable(SeedVariable)));

    /// <summary>Checks <paramref name="count"/> values and returns how many were tried.</summary>
    public static int Run<T>(Gen<T> gen, int count, Action<T> check, Func<T, string>? describe = null)
    {
        // Each check draws from its own generator, so the values do not depend on test order.
        var random = new PCG(0, Seed);
        for (var i = 0; i < count; i++)
        {
            var value = gen.Generate(random, null, out _);
            try
            {
                check(value);
            }
            catch (Exception error)
            {
                var shown = describe?.Invoke(value) ?? Check.Print(value);
                throw new InvalidOperationException(
                    "failed for " + shown + " (value " + i + " of seed " + Format(Seed) + "; " + SeedVariable + "=" + Format(Seed) + " replays it): " + error.Message,
                    error);
            }
        }

        return count;
    }

    public static ulong ChooseSeed(string? setting)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return FixedSeed;
        }

        if (setting.Trim().Equals("random", StringComparison.OrdinalIgnoreCase))
        {
            return (ulong)Random.Shared.NextInt64(long.MinValue, long.MaxValue);
        }

        var digits = setting.Trim();
        digits = digits.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? digits[2..] : digits;
        return ulong.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var given)
            ? given
            : throw new FormatException(SeedVariable + " must be unset, \"random\" or a hexadecimal seed, not \"" + setting + "\"");
    }

    // A fresh seed is worth nothing unless it can be read back after the run.
    private static ulong Announce(ulong seed)
    {
        if (seed != FixedSeed)
        {
            Console.Error.WriteLine(SeedVariable + ": sampling from seed " + Format(seed));
        }

        return seed;
    }

    private static string Format(ulong seed) => seed.ToString("X", CultureInfo.InvariantCulture);
}

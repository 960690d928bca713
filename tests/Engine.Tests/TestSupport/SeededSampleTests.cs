/*
 * Checks how a setting string becomes a seed, then that runs on that seed repeat their values and
 * report a failure with what is needed to replay it.
 */
using System.Globalization;
using CsCheck;

namespace Cubestead.Engine.Tests.TestSupport;

public sealed class SeededSampleTests
{
    /// <summary>
    /// An absent or empty setting falls back to the fixed seed; other text is read as hexadecimal,
    /// in either case, with optional 0x and surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData(null, SeededSample.FixedSeed)]
    [InlineData("", SeededSample.FixedSeed)]
    [InlineData("1f", 0x1FUL)]
    [InlineData(" 0xDEADBEEF00C0FFEE ", 0xDEADBEEF00C0FFEEUL)]
    public void TheSettingChoosesTheSeed(string? setting, ulong seed) => Assert.Equal(seed, SeededSample.ChooseSeed(setting));

    [Fact]
    public void ARandomSettingDrawsAFreshSeedAndNonsenseIsRefused()
    {
        Assert.NotEqual(SeededSample.ChooseSeed("random"), SeededSample.ChooseSeed("RANDOM"));
        Assert.Throws<FormatException>(() => SeededSample.ChooseSeed("seven"));
    }

    [Fact]
    public void EveryRunDrawsTheSameValuesAndAFailureNamesTheValueAndTheSeed()
    {
        var first = new List<int>();
        var second = new List<int>();
        SeededSample.Run(Gen.Int[0, 1000], 200, first.Add);
        SeededSample.Run(Gen.Int[0, 1000], 200, second.Add);
        Assert.Equal(first, second);

        // A value already drawn must turn up again under the same seed, so the failure below is
        // certain.
        var broken = first.Max();
        var error = Assert.Throws<InvalidOperationException>(() => SeededSample.Run(Gen.Int[0, 1000], 200, v => Assert.NotEqual(broken, v)));
        // The trailing space stops 99 from matching 998.
        Assert.StartsWith("failed for " + broken + " ", error.Message);
        Assert.Contains(SeededSample.SeedVariable + "=" + SeededSample.Seed.ToString("X", CultureInfo.InvariantCulture), error.Message);
    }
}

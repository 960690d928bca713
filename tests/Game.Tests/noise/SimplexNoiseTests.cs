/*
 * Pins down the exact behaviour of the simplex noise functions: the floor rule, the lookup tables,
 * the choice of corners on ties, and the weighted sums of more3D and more4D. Most checks compare
 * floats exactly, because a small change in these functions would change the terrain made from a
 * seed. The table tests verify structure as well as a few literal values, and a sampled test
 * watches the size of the results.
 */
using System.Reflection;
using Simplex = SimplexNoise.SimplexNoise;

namespace Cubestead.Game.Tests.NoiseTests;

public sealed class SimplexNoiseTests
{
    /// <summary>
    /// The method isn't public, so it is found by name through reflection and bound once to a
    /// delegate. Renaming it or changing its signature makes this initializer fail, and with it the
    /// tests of this class.
    /// </summary>
    private static readonly Func<float, int> FastFloor = typeof(Simplex)
        .GetMethod("FASTFLOOR", BindingFlags.NonPublic | BindingFlags.Static)!
        .CreateDelegate<Func<float, int>>();

    /// <summary>
    /// The rule differs from a true floor at zero and at negative whole numbers: -2.0 truncates to
    /// -2 and then drops to -3. For -2.25 the two agree on -3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(-0.5f, -1)]
    [InlineData(2.0f, 2)]
    [InlineData(0.0f, -1)]
    [InlineData(-2.0f, -3)]
    [InlineData(-2.25f, -3)]
    [InlineData(255.75f, 255)]
    public void FloorRuleTruncatesAndDropsOneUnlessPositive(float x, int expected) =>
        Assert.Equal(expected, FastFloor(x));

    [Theory]
    [InlineData(0.0f)]
    [InlineData(1.0f)]
    [InlineData(-1.0f)]
    [InlineData(-7.0f)]
    [InlineData(256.0f)]
    [InlineData(1000.0f)]
    public void Noise1DIsZeroAtWholeNumbers(float x) => Assert.Equal(0.0f, Simplex.noise1D(x));

    [Fact]
    public void EveryDimensionIsZeroAtTheOrigin()
    {
        Assert.Equal(0.0f, Simplex.noise2D(0, 0));
        Assert.Equal(0.0f, Simplex.noise3D(0, 0, 0));
        Assert.Equal(0.0f, Simplex.noise4D(0, 0, 0, 0));
    }

    /// <summary>
    /// Each pair lies a multiple of 256 apart: -0.75 and 255.25, for instance. Quarters and halves
    /// are exact in binary, so the fractions match and the results can be compared without
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 255.5f)]
    [InlineData(0.25f, 256.25f)]
    [InlineData(-0.75f, -256.75f + 512.0f)]
    public void CellCoordinatesWrapAt256(float x, float wrapped) =>
        Assert.Equal(Simplex.noise1D(x), Simplex.noise1D(wrapped));

    [Fact]
    public void PermIsTheReferencePermutationTwice()
    {
        var perm = Simplex.perm;
        Assert.Equal(512, perm.Length);
        Assert.Equal(new byte[] { 151, 160, 137, 91, 90, 15 }, perm[..6]);
        // Sorted, the first half must be 0 to 255, so no value is missing or doubled.
        Assert.Equal(Enumerable.Range(0, 256), perm[..256].Select(v => (int)v).Order());
        // The repeated half lets a lookup add a cell index of up to 255 to a table value of up to
        // 255 without wrapping the sum.
        for (var i = 0; i < 256; i++)
        {
            Assert.Equal(perm[i], perm[i + 256]);
        }
    }

    [Fact]
    public void SimplexRowsHoldEachAxisRankForTheirOrdering()
    {
        var table = Simplex.simplex;
        Assert.Equal(64 * 4, table.Length);
        var filled = new HashSet<int>();
        foreach (var ranks in Permutations([0, 1, 2, 3]))
        {
            // Offsets equal to their ranks give exactly this ordering.
            var c = Simplex.SimplexRow(ranks[0], ranks[1], ranks[2], ranks[3]);
            // Add returns false for a row already seen, so two orderings can't share a row.
            Assert.True(filled.Add(c));
            Assert.Equal(ranks.Select(r => (byte)r), table.Skip(4 * c).Take(4));
        }

        Assert.Equal(24, filled.Count);
        // Four axes have 24 orderings, which leaves 40 of the 64 rows unreachable; those must hold
        // zeros.
        for (var c = 0; c < 64; c++)
        {
            if (!filled.Contains(c))
            {
                Assert.All(table.Skip(4 * c).Take(4), value => Assert.Equal(0, value));
            }
        }
    }

    [Fact]
    public void TiesPickTheFixedCorners()
    {
        // Ties go different ways by dimension. In 2D, x must be strictly larger to step first, so
        // equal offsets choose y. In 3D, equal offsets step x first and then y. In 4D, a full tie
        // selects row 0, where the ranks rise from x to w.
        Assert.Equal((0, 1), Simplex.MiddleCorner2(0.3f, 0.3f));
        Assert.Equal((1, 0), Simplex.MiddleCorner2(0.3f, 0.2f));
        Assert.Equal((1, 0, 0, 1, 1, 0), Simplex.MiddleCorners3(0.3f, 0.3f, 0.3f));
        Assert.Equal((0, 1, 0, 1, 1, 0), Simplex.MiddleCorners3(0.2f, 0.3f, 0.2f));

        var c = Simplex.SimplexRow(0.4f, 0.4f, 0.4f, 0.4f);
        Assert.Equal(0, c);
        Assert.Equal(new byte[] { 0, 1, 2, 3 }, Simplex.simplex[..4]);
    }

    [Theory]
    [InlineData(0.1f, 2.7f, -3.3f, 14.2f)]
    [InlineData(-120.5f, 33.25f, 0.75f, -0.125f)]
    [InlineData(12345.678f, 0.6f, 1.5f, -2.25f)]
    public void More4DWeighsOneNoiseValueByHalves(float x, float y, float z, float w)
    {
        var n = Simplex.noise4D(x, y, z, w);
        // A zero value would make the sums below agree whatever the weights were.
        Assert.NotEqual(0.0f, n);
        Assert.Equal(n, Simplex.more4D(x, y, z, w, 1));

        var sum = 0.0f;
        var a = 1;
        // All six terms reuse the same noise value, with weights 1, 1/2 and so on to 1/32, which
        // add up to 1.96875. Adding them in this order reproduces the rounding, so the first
        // comparison is exact, while the single product needs a tolerance.
        for (var i = 0; i < 6; i++)
        {
            sum += n / a;
            a *= 2;
        }

        Assert.Equal(sum, Simplex.more4D(x, y, z, w, 6));
        Assert.Equal(1.96875f * n, Simplex.more4D(x, y, z, w, 6), 1e-6f);
        Assert.Equal(Simplex.noise3D(x, y, z), Simplex.more3D(x, y, z, 1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoTermsGiveZero(int more)
    {
        Assert.Equal(0.0f, Simplex.more3D(0.3f, 1.7f, -2.2f, more));
        Assert.Equal(0.0f, Simplex.more4D(0.3f, 1.7f, -2.2f, 5.1f, more));
    }

    [Fact]
    public void ManyTermsStayFinite()
    {
        // A doubled 32-bit weight overflows past 31 terms; the sum has long stopped changing by then.
        var n31 = Simplex.more4D(0.3f, 1.7f, -2.2f, 5.1f, 31);
        // Doubling an int weight past 2^30 gives a negative number and then 0, and dividing by 0
        // would make the sum infinite or NaN. Asking for more terms must therefore return the
        // 31-term result.
        Assert.Equal(n31, Simplex.more4D(0.3f, 1.7f, -2.2f, 5.1f, 40));
        Assert.Equal(n31, Simplex.more4D(0.3f, 1.7f, -2.2f, 5.1f, int.MaxValue));
        Assert.True(float.IsFinite(Simplex.more3D(0.3f, 1.7f, -2.2f, 64)));
    }

    [Fact]
    public void NoiseStaysWithinItsBounds()
    {
        var random = new Random(20240611);
        float Next() => (float)((random.NextDouble() * 2000.0) - 1000.0);
        float max1 = 0, max2 = 0, max3 = 0, max4 = 0;
        for (var i = 0; i < 200_000; i++)
        {
            max1 = Math.Max(max1, Math.Abs(Simplex.noise1D(Next())));
            max2 = Math.Max(max2, Math.Abs(Simplex.noise2D(Next(), Next())));
            max3 = Math.Max(max3, Math.Abs(Simplex.noise3D(Next(), Next(), Next())));
            max4 = Math.Max(max4, Math.Abs(Simplex.noise4D(Next(), Next(), Next(), Next())));
        }

        // The upper ends are the bounds being kept. The lower ends make sure the samples really
        // reach large values, so a function stuck near zero fails too.
        Assert.InRange(max1, 0.3f, 0.633f);
        Assert.InRange(max2, 0.5f, 1.0f);
        Assert.InRange(max3, 0.5f, 1.0f);
        Assert.InRange(max4, 0.5f, 1.0f);
    }

    [Fact]
    public void NaNInGivesNaNOut() => Assert.True(float.IsNaN(Simplex.noise4D(float.NaN, 0.5f, 0.5f, 0.5f)));

    /// <summary>
    /// Puts each item first in turn and recurses on the rest, so four items give 24 arrays. The
    /// items must be distinct, because the filter drops every item equal to the first.
    /// </summary>
    private static IEnumerable<int[]> Permutations(int[] items)
    {
        if (items.Length == 1)
        {
            yield return items;
            yield break;
        }

        foreach (var first in items)
        {
            foreach (var rest in Permutations([.. items.Where(i => i != first)]))
            {
                yield return [first, .. rest];
            }
        }
    }
}

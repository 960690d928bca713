/*
 * Turns a point into a repeatable value by adding up the pull of nearby lattice corners. In two to
 * four dimensions a point is skewed onto a square grid and floored to a cell, then unskewed to get
 * its offset from the cell's first corner. The order of those offsets picks the corners in
 * between. Each corner is hashed through the permutation table, and its Corner method multiplies a
 * distance falloff by a gradient picked from the hash. Noise4D takes its tables as a type
 * parameter, so the static entry points and the noise kernel run the same arithmetic, and the
 * "more" methods only rescale one finished sample. The methods here only read the tables and keep
 * no other state, so calls need no order.
 */
using System.Runtime.CompilerServices;

namespace SimplexNoise;

/// <summary>Simplex noise in one to four dimensions, single precision, over two fixed tables.</summary>
public sealed class SimplexNoise
{
    /// <summary>The reference permutation of 0..255, twice, so nested lookups need no wrap.</summary>
    public static readonly byte[] perm = BuildPerm();

    /// <summary>4D traversal table, 64 rows of 4, row-major: row c holds each axis's rank for ordering c.</summary>
    public static readonly byte[] simplex =
    [
        0, 1, 2, 3, 0, 1, 3, 2, 0, 0, 0, 0, 0, 2, 3, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 2, 3, 0,
        0, 2, 1, 3, 0, 0, 0, 0, 0, 3, 1, 2, 0, 3, 2, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 3, 2, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        1, 2, 0, 3, 0, 0, 0, 0, 1, 3, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 3, 0, 1, 2, 3, 1, 0,
        1, 0, 2, 3, 1, 0, 3, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 0, 3, 1, 0, 0, 0, 0, 2, 1, 3, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        2, 0, 1, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 0, 1, 2, 3, 0, 2, 1, 0, 0, 0, 0, 3, 1, 2, 0,
        2, 1, 0, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 3, 1, 0, 2, 0, 0, 0, 0, 3, 2, 0, 1, 3, 2, 1, 0,
    ];

    /// <summary>
    /// For n axes, F skews a point onto the square grid and G undoes it, with G = F / (1 + n·F):
    /// 0.3660254 / 1.7320508 = 0.21132487 here. Changing one without the other puts the offsets off
    /// their corners.
    /// </summary>
    private const float F2 = 0.3660254f;
    /// <summary>
    /// The multiples of G below are the unskew shift after 2, 3 or 4 whole steps, so they must
    /// change together with their G.
    /// </summary>
    private const float G2 = 0.21132487f;
    private const float G2x2 = 0.42264974f;
    private const float F3 = 0.33333334f;
    private const float G3 = 0.16666667f;
    private const float G3x2 = 0.33333334f;
    private const float G3x3 = 0.5f;
    private const float F4 = 0.309017f;
    private const float G4 = 0.1381966f;
    private const float G4x2 = 0.2763932f;
    private const float G4x3 = 0.41458982f;
    private const float G4x4 = 0.5527864f;

    // Past 31 terms the weight 1/a is below a float's resolution of the sum, and a doubled
    // 32-bit a would overflow to a negative weight and then to a division by zero.
    private const int MaxTerms = 31;

    public SimplexNoise()
    {
    }

    /// <summary>
    /// Only the two whole numbers around x contribute. Both offsets stay within -1..1, so the
    /// falloff base cannot go negative and needs no cut-off as in the Corner methods. At a whole
    /// number the near offset is 0 and the far falloff is 0, so the result is 0.
    /// </summary>
    public static float noise1D(float x)
    {
        var i0 = FASTFLOOR(x);
        var i1 = i0 + 1;
        var x0 = x - i0;
        var x1 = x0 - 1.0f;

        var t0 = 1.0f - (x0 * x0);
        t0 *= t0;
        // The mask also wraps negative cells, -1 becoming 255, so the pattern repeats every 256
        // units.
        var n0 = t0 * t0 * grad1(perm[i0 & 0xff], x0);

        var t1 = 1.0f - (x1 * x1);
        t1 *= t1;
        var n1 = t1 * t1 * grad1(perm[i1 & 0xff], x1);

        return 0.25f * (n0 + n1);
    }

    public static float noise2D(float x, float y)
    {
        // Example: (0.5, 0.2) gives s = 0.256, so both floors are 0 and the offsets stay (0.5,
        // 0.2). As x0 > y0 the middle corner is (1, 0), with offset (-0.289, 0.411).
        var s = (x + y) * F2;
        var i = FASTFLOOR(x + s);
        var j = FASTFLOOR(y + s);
        // This needs the full cell numbers; the masked ones made later would give wrong offsets
        // for cells outside 0..255.
        var t = (i + j) * G2;
        var x0 = x - (i - t);
        var y0 = y - (j - t);

        var (i1, j1) = MiddleCorner2(x0, y0);

        var x1 = x0 - i1 + G2;
        var y1 = y0 - j1 + G2;
        var x2 = x0 - 1.0f + G2x2;
        var y2 = y0 - 1.0f + G2x2;

        var ii = i & 0xff;
        var jj = j & 0xff;

        // An index reaches at most 255 + 1 + 255 = 511, the last entry of the doubled table. A
        // neighbour of cell 255 reads entry 256 or above, which equals the wrapped one, so
        // neighbouring cells agree on the hash of a shared corner.
        var n0 = Corner2(0.5f - (x0 * x0) - (y0 * y0), perm[ii + perm[jj]], x0, y0);
        var n1 = Corner2(0.5f - (x1 * x1) - (y1 * y1), perm[ii + i1 + perm[jj + j1]], x1, y1);
        var n2 = Corner2(0.5f - (x2 * x2) - (y2 * y2), perm[ii + 1 + perm[jj + 1]], x2, y2);
        return 40.0f * (n0 + n1 + n2);
    }

    public static float noise3D(float x, float y, float z)
    {
        var s = (x + y + z) * F3;
        var i = FASTFLOOR(x + s);
        var j = FASTFLOOR(y + s);
        var k = FASTFLOOR(z + s);
        var t = (i + j + k) * G3;
        var x0 = x - (i - t);
        var y0 = y - (j - t);
        var z0 = z - (k - t);

        // The walk from the first corner to the last takes one axis at a time, largest offset
        // first; these are the corners after one and two steps.
        var (i1, j1, k1, i2, j2, k2) = MiddleCorners3(x0, y0, z0);

        var x1 = x0 - i1 + G3;
        var y1 = y0 - j1 + G3;
        var z1 = z0 - k1 + G3;
        var x2 = x0 - i2 + G3x2;
        var y2 = y0 - j2 + G3x2;
        var z2 = z0 - k2 + G3x2;
        var x3 = x0 - 1.0f + G3x3;
        var y3 = y0 - 1.0f + G3x3;
        var z3 = z0 - 1.0f + G3x3;

        var ii = i & 0xff;
        var jj = j & 0xff;
        var kk = k & 0xff;

        var n0 = Corner3(0.6f - (x0 * x0) - (y0 * y0) - (z0 * z0), perm[ii + perm[jj + perm[kk]]], x0, y0, z0);
        var n1 = Corner3(0.6f - (x1 * x1) - (y1 * y1) - (z1 * z1), perm[ii + i1 + perm[jj + j1 + perm[kk + k1]]], x1, y1, z1);
        var n2 = Corner3(0.6f - (x2 * x2) - (y2 * y2) - (z2 * z2), perm[ii + i2 + perm[jj + j2 + perm[kk + k2]]], x2, y2, z2);
        var n3 = Corner3(0.6f - (x3 * x3) - (y3 * y3) - (z3 * z3), perm[ii + 1 + perm[jj + 1 + perm[kk + 1]]], x3, y3, z3);
        return 32.0f * (n0 + n1 + n2 + n3);
    }

    public static float noise4D(float x, float y, float z, float w) => Noise4D(default(ByteTables), x, y, z, w);

    /// <summary>
    /// The extra terms do not sample finer detail: "more" only changes the factor on one noise3D
    /// value.
    /// </summary>
    public static float more3D(float x, float y, float z, int more) => Weighted(noise3D(x, y, z), more);

    public static float more4D(float x, float y, float z, float w, int more) => Weighted(noise4D(x, y, z, w), more);

    /// <summary>more4D over the given tables; the noise kernel calls this with its own inputs.</summary>
    internal static float More4D<TTables>(TTables tables, float x, float y, float z, float w, int more)
        where TTables : struct, INoiseTables =>
        Weighted(Noise4D(tables, x, y, z, w), more);

    // Every term samples the same point, so the noise is evaluated once: sum of n / a, a = 1, 2, 4 ...
    private static float Weighted(float n, int more)
    {
        // Zero or negative "more" runs no term and gives 0. Six terms give n · (1 + 1/2 + ... +
        // 1/32) = 1.96875 · n.
        var terms = Math.Min(more, MaxTerms);
        var sum = 0.0f;
        var a = 1;
        for (var term = 0; term < terms; term++)
        {
            sum += n / a;
            a *= 2;
        }

        return sum;
    }

    /// <summary>
    /// Compiled fully optimized on first use instead of starting in a quick, slower tier. As
    /// TTables is a struct, the runtime makes separate code for each table type, so lookups need no
    /// interface dispatch.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Noise4D<TTables>(TTables tables, float x, float y, float z, float w)
        where TTables : struct, INoiseTables
    {
        var s = (x + y + z + w) * F4;
        var i = FASTFLOOR(x + s);
        var j = FASTFLOOR(y + s);
        var k = FASTFLOOR(z + s);
        var l = FASTFLOOR(w + s);
        // As in the lower dimensions, t is taken from the unmasked cell numbers, and the masking
        // for the hash comes after it.
        var t = (i + j + k + l) * G4;
        var x0 = x - (i - t);
        var y0 = y - (j - t);
        var z0 = z - (k - t);
        var w0 = w - (l - t);

        // The row number encodes the order of the offsets, and the row gives each axis a rank from
        // 0 for the smallest to 3 for the largest.
        var c = SimplexRow(x0, y0, z0, w0);
        var rx = tables.Simplex(c, 0);
        var ry = tables.Simplex(c, 1);
        var rz = tables.Simplex(c, 2);
        var rw = tables.Simplex(c, 3);

        // Lowering the threshold from 3 to 1 adds one axis per corner. Offsets (0.4, 0.3, 0.2,
        // 0.1) name row 63 with ranks 3, 2, 1, 0, so the corners are (1,0,0,0), (1,1,0,0) and
        // (1,1,1,0).
        var i1 = rx >= 3 ? 1 : 0;
        var j1 = ry >= 3 ? 1 : 0;
        var k1 = rz >= 3 ? 1 : 0;
        var l1 = rw >= 3 ? 1 : 0;
        var i2 = rx >= 2 ? 1 : 0;
        var j2 = ry >= 2 ? 1 : 0;
        var k2 = rz >= 2 ? 1 : 0;
        var l2 = rw >= 2 ? 1 : 0;
        var i3 = rx >= 1 ? 1 : 0;
        var j3 = ry >= 1 ? 1 : 0;
        var k3 = rz >= 1 ? 1 : 0;
        var l3 = rw >= 1 ? 1 : 0;

        // Each step along an axis takes 1 off that axis but, once unskewed, adds G4 to all four,
        // hence one to four times G4 for the successive corners.
        var x1 = x0 - i1 + G4;
        var y1 = y0 - j1 + G4;
        var z1 = z0 - k1 + G4;
        var w1 = w0 - l1 + G4;
        var x2 = x0 - i2 + G4x2;
        var y2 = y0 - j2 + G4x2;
        var z2 = z0 - k2 + G4x2;
        var w2 = w0 - l2 + G4x2;
        var x3 = x0 - i3 + G4x3;
        var y3 = y0 - j3 + G4x3;
        var z3 = z0 - k3 + G4x3;
        var w3 = w0 - l3 + G4x3;
        var x4 = x0 - 1.0f + G4x4;
        var y4 = y0 - 1.0f + G4x4;
        var z4 = z0 - 1.0f + G4x4;
        var w4 = w0 - 1.0f + G4x4;

        var ii = i & 0xff;
        var jj = j & 0xff;
        var kk = k & 0xff;
        var ll = l & 0xff;

        // The hash nests from l outwards to i. Each inner value is at most 255, so with a step of
        // 1 an index stays within 511; a table holding larger values would break that.
        var n0 = Corner4(0.6f - (x0 * x0) - (y0 * y0) - (z0 * z0) - (w0 * w0),
            tables.Perm(ii + tables.Perm(jj + tables.Perm(kk + tables.Perm(ll)))), x0, y0, z0, w0);
        var n1 = Corner4(0.6f - (x1 * x1) - (y1 * y1) - (z1 * z1) - (w1 * w1),
            tables.Perm(ii + i1 + tables.Perm(jj + j1 + tables.Perm(kk + k1 + tables.Perm(ll + l1)))), x1, y1, z1, w1);
        var n2 = Corner4(0.6f - (x2 * x2) - (y2 * y2) - (z2 * z2) - (w2 * w2),
            tables.Perm(ii + i2 + tables.Perm(jj + j2 + tables.Perm(kk + k2 + tables.Perm(ll + l2)))), x2, y2, z2, w2);
        var n3 = Corner4(0.6f - (x3 * x3) - (y3 * y3) - (z3 * z3) - (w3 * w3),
            tables.Perm(ii + i3 + tables.Perm(jj + j3 + tables.Perm(kk + k3 + tables.Perm(ll + l3)))), x3, y3, z3, w3);
        var n4 = Corner4(0.6f - (x4 * x4) - (y4 * y4) - (z4 * z4) - (w4 * w4),
            tables.Perm(ii + 1 + tables.Perm(jj + 1 + tables.Perm(kk + 1 + tables.Perm(ll + 1)))), x4, y4, z4, w4);
        return 27.0f * (n0 + n1 + n2 + n3 + n4);
    }

    /// <summary>The 2D middle corner; a tie goes to (0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static (int I, int J) MiddleCorner2(float x0, float y0) => x0 > y0 ? (1, 0) : (0, 1);

    /// <summary>The two 3D middle corners, from the ordering of the offsets.</summary>
    internal static (int I1, int J1, int K1, int I2, int J2, int K2) MiddleCorners3(float x0, float y0, float z0)
    {
        // Ties go to x before y and z, and to y before z, so each input takes exactly one path.
        // For (0.1, 0.3, 0.2) y is largest and z next, giving (0, 1, 0) and then (0, 1, 1).
        if (x0 >= y0)
        {
            if (y0 >= z0)
            {
                return (1, 0, 0, 1, 1, 0);
            }

            return x0 >= z0 ? (1, 0, 0, 1, 0, 1) : (0, 0, 1, 1, 0, 1);
        }

        if (y0 < z0)
        {
            return (0, 0, 1, 0, 1, 1);
        }

        return x0 < z0 ? (0, 1, 0, 0, 1, 1) : (0, 1, 0, 1, 1, 0);
    }

    /// <summary>The 4D table row from six strict comparisons, so equal offsets still name a filled row.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int SimplexRow(float x0, float y0, float z0, float w0) =>
        (x0 > y0 ? 32 : 0) + (x0 > z0 ? 16 : 0) + (y0 > z0 ? 8 : 0)
        + (x0 > w0 ? 4 : 0) + (y0 > w0 ? 2 : 0) + (z0 > w0 ? 1 : 0);

    // Truncation with one comparison; whole numbers of zero and below land one under the floor.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int FASTFLOOR(float x) => x > 0 ? (int)x : (int)x - 1;

    /// <summary>
    /// The low three bits give a slope of 1 to 8 and the fourth its sign: hash 13 has low bits 5
    /// and the sign bit set, so the slope is -6.
    /// </summary>
    private static float grad1(int hash, float x)
    {
        var h = hash & 15;
        var grad = 1.0f + (h & 7);
        if ((h & 8) != 0)
        {
            grad = -grad;
        }

        return grad * x;
    }

    /// <summary>
    /// Eight gradients: one axis counts once, the other twice, each with its own sign bit. Hash 5
    /// gives 2x - y.
    /// </summary>
    private static float grad2(int hash, float x, float y)
    {
        var h = hash & 7;
        var u = h < 4 ? x : y;
        var v = h < 4 ? y : x;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -2.0f * v : 2.0f * v);
    }

    private static float grad3(int hash, float x, float y, float z)
    {
        var h = hash & 15;
        var u = h < 8 ? x : y;
        // Each gradient joins two different axes, which makes twelve. The values 12 to 15 repeat
        // those of 0, 9, 1 and 11, so that four bits suffice without a remainder.
        var v = h < 4 ? y : h == 12 || h == 14 ? x : z;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -v : v);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float grad4(int hash, float x, float y, float z, float t)
    {
        // Each block of eight values leaves out one axis, in the order t, z, y, x, and the low
        // three bits sign the other three.
        var h = hash & 31;
        var u = h < 24 ? x : y;
        var v = h < 16 ? y : z;
        var w = h < 8 ? z : t;
        return ((h & 1) != 0 ? -u : u) + ((h & 2) != 0 ? -v : v) + ((h & 4) != 0 ? -w : w);
    }

    private static float Corner2(float t, int hash, float x, float y)
    {
        // The test must come before the squaring: a far corner with t = -0.5 would otherwise weigh
        // 0.0625 instead of nothing. Since the weight is t to the fourth power, it fades smoothly
        // to 0 at this limit.
        if (t < 0.0f)
        {
            return 0.0f;
        }

        t *= t;
        return t * t * grad2(hash, x, y);
    }

    private static float Corner3(float t, int hash, float x, float y, float z)
    {
        if (t < 0.0f)
        {
            return 0.0f;
        }

        t *= t;
        return t * t * grad3(hash, x, y, z);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Corner4(float t, int hash, float x, float y, float z, float w)
    {
        // Same cut-off as in two and three dimensions; it also skips the gradient work for corners
        // out of reach.
        if (t < 0.0f)
        {
            return 0.0f;
        }

        t *= t;
        return t * t * grad4(hash, x, y, z, w);
    }

    private static byte[] BuildPerm()
    {
        byte[] reference =
        [
            151, 160, 137, 91, 90, 15, 131, 13, 201, 95, 96, 53, 194, 233, 7, 225,
            140, 36, 103, 30, 69, 142, 8, 99, 37, 240, 21, 10, 23, 190, 6, 148,
            247, 120, 234, 75, 0, 26, 197, 62, 94, 252, 219, 203, 117, 35, 11, 32,
            57, 177, 33, 88, 237, 149, 56, 87, 174, 20, 125, 136, 171, 168, 68, 175,
            74, 165, 71, 134, 139, 48, 27, 166, 77, 146, 158, 231, 83, 111, 229, 122,
            60, 211, 133, 230, 220, 105, 92, 41, 55, 46, 245, 40, 244, 102, 143, 54,
            65, 25, 63, 161, 1, 216, 80, 73, 209, 76, 132, 187, 208, 89, 18, 169,
            200, 196, 135, 130, 116, 188, 159, 86, 164, 100, 109, 198, 173, 186, 3, 64,
            52, 217, 226, 250, 124, 123, 5, 202, 38, 147, 118, 126, 255, 82, 85, 212,
            207, 206, 59, 227, 47, 16, 58, 17, 182, 189, 28, 42, 223, 183, 170, 213,
            119, 248, 152, 2, 44, 154, 163, 70, 221, 153, 101, 155, 167, 43, 172, 9,
            129, 22, 39, 253, 19, 98, 108, 110, 79, 113, 224, 232, 178, 185, 112, 104,
            218, 246, 97, 228, 251, 34, 242, 193, 238, 210, 144, 12, 191, 179, 162, 241,
            81, 51, 145, 235, 249, 14, 239, 107, 49, 192, 214, 31, 181, 199, 106, 157,
            184, 84, 204, 176, 115, 121, 50, 45, 127, 4, 150, 254, 138, 236, 205, 93,
            222, 114, 67, 29, 24, 72, 243, 141, 128, 195, 78, 66, 215, 61, 156, 180,
        ];
        // Entries i and i + 256 must stay equal, since the nested lookups add up to 511 without
        // masking again.
        var table = new byte[512];
        reference.CopyTo(table, 0);
        reference.CopyTo(table, 256);
        return table;
    }
}

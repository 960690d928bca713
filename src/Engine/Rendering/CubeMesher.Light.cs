namespace Cubestead.Engine;

/// <summary>The light a face's corners take from the open cells around them, and what a merge must keep equal.</summary>
public sealed partial class CubeMesher
{
    private const int LightShift = 24;

    private static readonly byte[] Brightness = [.. Enumerable.Range(0, 16).Select(l => (byte)MathF.Round(255f * LightLevels.Brightness(l)))];

    private readonly byte[] lights = new byte[Padded * Padded * Padded];

    /// <summary>Off, a face takes the light of the one cell in front of it at every corner: flat and cheaper to merge.</summary>
    public bool SmoothLight { get; set; } = true;

    /// <summary>The vertex brightness of one light level.</summary>
    internal static byte BrightnessOf(int level) => Brightness[level & 15];

    private static int Occlusion(long key, int corner) => (int)(key >> (8 + (corner * 2))) & 3;

    // Faces merge along a direction only where their corners agree in both shading and light.
    private static bool UniformAlongU(long key) => Same(key, 0, 1) && Same(key, 3, 2);

    private static bool UniformAlongV(long key) => Same(key, 0, 3) && Same(key, 1, 2);

    private static bool Same(long key, int a, int b) => Occlusion(key, a) == Occlusion(key, b) && CornerLevels(key, a) == CornerLevels(key, b);

    /// <summary>Sky level in the high four bits, block level in the low four, of one corner of a key.</summary>
    private static int CornerLevels(long key, int corner) => (int)(key >> (LightShift + (corner * 8))) & 0xFF;

    private static int Lit(long key, int corner) => Math.Max(CornerLevels(key, corner) >> 4, CornerLevels(key, corner) & 15);

    /// <summary>
    /// The mean of the cell in front of the face and, smoothly, of the open cells beside it around
    /// the corner; the cell across counts only when a side is open, as with the corner shading.
    /// </summary>
    private int CornerLight(Span<int> front, Span<int> probe, int u, int v, int du, int dv, bool tucked)
    {
        var own = lights[OpaqueIndex(front[0], front[1], front[2])];
        if (!SmoothLight)
        {
            return own;
        }

        int sky = own >> 4, block = own & 15, count = 1;
        front.CopyTo(probe);
        probe[u] += du;
        Gather(probe, ref sky, ref block, ref count);
        probe[v] += dv;
        if (!tucked)
        {
            Gather(probe, ref sky, ref block, ref count);
        }

        probe[u] -= du;
        Gather(probe, ref sky, ref block, ref count);
        return (((sky + (count / 2)) / count) << 4) | ((block + (count / 2)) / count);
    }

    private void Gather(Span<int> c, ref int sky, ref int block, ref int count)
    {
        var at = OpaqueIndex(c[0], c[1], c[2]);
        if (!opaque[at])
        {
            sky += lights[at] >> 4;
            block += lights[at] & 15;
            count++;
        }
    }
}

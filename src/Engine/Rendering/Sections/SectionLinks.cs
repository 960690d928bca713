namespace Cubestead.Engine;

/// <summary>
/// Which faces of a section open onto which through its clear cells: one bit for each of the
/// fifteen pairs of the six faces. A sight line into a section through one face can leave it
/// only through a face linked to that one.
/// </summary>
public readonly record struct SectionLinks(ushort Bits)
{
    private const ushort AllBits = (1 << 15) - 1;

    /// <summary>Every face opens onto every other: open air, or a section not yet known.</summary>
    public static SectionLinks Open => new(AllBits);

    /// <summary>No face opens onto another: solid ground.</summary>
    public static SectionLinks Closed => new(0);

    public bool IsOpen => Bits == AllBits;

    public bool Links(int a, int b) => a != b && (Bits & (1 << Pair(a, b))) != 0;

    /// <summary>Links every pair among the faces in the mask (bit d for direction d).</summary>
    public SectionLinks With(int faces)
    {
        var bits = Bits;
        for (var a = 0; a < CubeSection.Directions; a++)
        {
            for (var b = a + 1; b < CubeSection.Directions && (faces & (1 << a)) != 0; b++)
            {
                if ((faces & (1 << b)) != 0)
                {
                    bits |= (ushort)(1 << Pair(a, b));
                }
            }
        }

        return new SectionLinks(bits);
    }

    private static int Pair(int a, int b)
    {
        if (a > b)
        {
            (a, b) = (b, a);
        }

        // Pairs (0,1)..(0,5) are 0..4, (1,2)..(1,5) are 5..8, and so on.
        return (a * (9 - a) / 2) + b - 1;
    }
}

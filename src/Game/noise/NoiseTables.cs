using System.Runtime.CompilerServices;

namespace SimplexNoise;

/// <summary>
/// Where the noise reads its two tables from. The library's own byte tables and the kernel's
/// slotted integer arrays share one noise routine through this, so both give the same floats.
/// </summary>
internal interface INoiseTables
{
    int Perm(int index);

    int Simplex(int row, int column);
}

internal readonly struct ByteTables : INoiseTables
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Perm(int index) => SimplexNoise.perm[index];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Simplex(int row, int column) => SimplexNoise.simplex[4 * row + column];
}

/// <summary>Tables laid out one entry per 16-byte slot: entry i is element 4·i.</summary>
internal readonly struct SlotTables(int[] perm, int[] simplex) : INoiseTables
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Perm(int index) => perm[4 * index];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Simplex(int row, int column) => simplex[4 * (4 * row + column)];
}

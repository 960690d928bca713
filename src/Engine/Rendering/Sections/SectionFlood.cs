namespace Cubestead.Engine;

/// <summary>Which cells are clear, for <see cref="SectionFlood"/>.</summary>
public interface IClearCells
{
    bool IsClear(int x, int y, int z);
}

/// <summary>
/// Works out a section's links by filling each pocket of clear cells in it and noting the faces
/// the pocket touches. Keeps its buffers, so one per worker thread.
/// </summary>
public sealed class SectionFlood
{
    private const int Cells = CubeSection.Size * CubeSection.Size * CubeSection.Size;
    private const int Last = CubeSection.Size - 1;

    private readonly bool[] clear = new bool[Cells];
    private readonly bool[] seen = new bool[Cells];
    private readonly int[] stack = new int[Cells];

    public SectionLinks Links<T>(in CubeSection section, T cells)
        where T : IClearCells
    {
        var x0 = section.X * CubeSection.Size;
        var y0 = section.Y * CubeSection.Size;
        var z0 = section.Z * CubeSection.Size;
        var any = false;
        var all = true;
        for (var i = 0; i < Cells; i++)
        {
            clear[i] = cells.IsClear(x0 + (i >> 8), y0 + ((i >> 4) & Last), z0 + (i & Last));
            any |= clear[i];
            all &= clear[i];
        }

        if (!any || all)
        {
            return all ? SectionLinks.Open : SectionLinks.Closed;
        }

        Array.Clear(seen);
        var links = SectionLinks.Closed;
        for (var start = 0; start < Cells && !links.IsOpen; start++)
        {
            if (clear[start] && !seen[start])
            {
                links = links.With(Fill(start));
            }
        }

        return links;
    }

    /// <summary>Fills one pocket from a cell; the faces it touches, a bit per direction.</summary>
    private int Fill(int start)
    {
        var faces = 0;
        var top = 0;
        stack[top++] = start;
        seen[start] = true;
        while (top > 0)
        {
            var i = stack[--top];
            int x = i >> 8, y = (i >> 4) & Last, z = i & Last;
            faces |= (x == Last ? 1 : 0) | (x == 0 ? 2 : 0) | (y == Last ? 4 : 0) | (y == 0 ? 8 : 0) | (z == Last ? 16 : 0) | (z == 0 ? 32 : 0);
            Push(x < Last, i + 256, ref top);
            Push(x > 0, i - 256, ref top);
            Push(y < Last, i + 16, ref top);
            Push(y > 0, i - 16, ref top);
            Push(z < Last, i + 1, ref top);
            Push(z > 0, i - 1, ref top);
        }

        return faces;
    }

    private void Push(bool inside, int i, ref int top)
    {
        if (inside && clear[i] && !seen[i])
        {
            seen[i] = true;
            stack[top++] = i;
        }
    }
}

using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// Finds the sections a sight line from the eye can reach: from the eye's section outward, into
/// a neighbour only through linked faces and never back towards the eye, so caves sealed off by
/// rock are not drawn however near they lie. Only the sections it has been told of are walked;
/// one it does not know stays in sight. Keeps its buffers; a walk allocates nothing.
/// </summary>
public sealed class SectionWalk
{
    private const byte Entered = CubeSection.Directions;

    private readonly Dictionary<CubeSection, int> nodes = [];
    private CubeSection[] sections = new CubeSection[256];
    private SectionLinks[] links = new SectionLinks[256];
    private int[] neighbours = new int[256 * CubeSection.Directions];
    private int[] reached = new int[256];
    // The faces a section was entered through, a bit each (bit 6: the eye's own section). Every
    // line into a section has moved along the same directions, those from the eye's section
    // towards it, so those are kept once; but each way in may lead on elsewhere.
    private byte[] from = new byte[256];
    private byte[] travelled = new byte[256];
    private bool[] queued = new bool[256];
    private int[] queue = new int[256];
    private int count;
    private int head;
    private int waiting;
    private int stamp;
    private bool linked;
    private bool walked;

    /// <summary>How many sections the last walk reached; 0 when it could not start.</summary>
    public int Reached { get; private set; }

    public void Clear()
    {
        nodes.Clear();
        count = 0;
        linked = false;
        walked = false;
    }

    /// <summary>Tells the walk of a section and its links; a later entry for the same section wins.</summary>
    public void Add(CubeSection section, SectionLinks sectionLinks)
    {
        if (nodes.TryGetValue(section, out var known))
        {
            links[known] = sectionLinks;
            return;
        }

        if (count == sections.Length)
        {
            Grow(count * 2);
        }

        sections[count] = section;
        links[count] = sectionLinks;
        reached[count] = 0;
        nodes.Add(section, count++);
        linked = false;
    }

    /// <summary>
    /// Walks from the section holding the eye. With the eye in a section it does not know, nothing
    /// is hidden.
    /// </summary>
    public void Walk(Vector3 eye)
    {
        Link();
        Reached = 0;
        walked = nodes.TryGetValue(CubeSection.Of(eye), out var start);
        if (!walked)
        {
            return;
        }

        if (++stamp == int.MaxValue)
        {
            Array.Clear(reached);
            stamp = 1;
        }

        // A section reached again through another face goes back in the queue: the first way in
        // may lead nowhere that the second does.
        head = 0;
        waiting = 0;
        Reach(start, Entered, 0);
        while (waiting > 0)
        {
            var node = queue[head];
            head = head + 1 == count ? 0 : head + 1;
            waiting--;
            queued[node] = false;
            for (var d = 0; d < CubeSection.Directions; d++)
            {
                // Outward only: a line of sight never turns back along an axis it has moved along.
                var next = neighbours[(node * CubeSection.Directions) + d];
                if (next < 0 || (travelled[node] & (1 << CubeSection.Opposite(d))) != 0 || !LeadsOn(node, d))
                {
                    continue;
                }

                Reach(next, CubeSection.Opposite(d), (byte)(travelled[node] | (1 << d)));
            }
        }
    }

    /// <summary>Whether the last walk left the section in sight: reached, not known, or no walk at all.</summary>
    public bool Sees(CubeSection section) =>
        !walked || !nodes.TryGetValue(section, out var node) || reached[node] == stamp;

    // Whether a line in through any of the section's faces entered so far can go out through this one.
    private bool LeadsOn(int node, int direction)
    {
        var through = links[node];
        for (var rest = (uint)from[node]; rest != 0; rest &= rest - 1)
        {
            var way = BitOperations.TrailingZeroCount(rest);
            if (way == Entered || through.Links(way, direction))
            {
                return true;
            }
        }

        return false;
    }

    private void Reach(int node, int entered, byte directions)
    {
        if (reached[node] != stamp)
        {
            reached[node] = stamp;
            from[node] = 0;
            travelled[node] = directions;
            Reached++;
        }

        if ((from[node] & (1 << entered)) != 0)
        {
            return;
        }

        from[node] |= (byte)(1 << entered);
        if (!queued[node])
        {
            queued[node] = true;
            queue[head + waiting < count ? head + waiting : head + waiting - count] = node;
            waiting++;
        }
    }

    private void Link()
    {
        if (linked)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            for (var d = 0; d < CubeSection.Directions; d++)
            {
                neighbours[(i * CubeSection.Directions) + d] = nodes.TryGetValue(sections[i].Step(d), out var n) ? n : -1;
            }
        }

        linked = true;
    }

    private void Grow(int size)
    {
        Array.Resize(ref sections, size);
        Array.Resize(ref links, size);
        Array.Resize(ref neighbours, size * CubeSection.Directions);
        Array.Resize(ref reached, size);
        Array.Resize(ref from, size);
        Array.Resize(ref travelled, size);
        Array.Resize(ref queued, size);
        Array.Resize(ref queue, size);
    }
}

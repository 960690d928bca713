/*
 * Checks SpawnQueue against a plain List used as the model. The same random adds, removals and
 * replacements go to both, counts are compared after each step and the full contents at the end. A
 * second test covers the calls that must throw.
 */
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

public sealed class SpawnQueueTests
{
    /// <summary>
    /// The fields come from n alone, so separate calls with the same n give equal entries, and the
    /// queue and the list can each have their own.
    /// </summary>
    private static BlockToLoad Entry(int n) => new(n % 7, n, n % 256, -n, null!);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Keeps_the_same_entries_in_the_same_order_as_a_list_through_adds_and_removals(int seed)
    {
        // The spawn step takes from the front, loading appends and undoes its tail, ground first
        // compacts in place: a mix of all of them, long enough to wrap and grow the array often.
        var random = new Random(seed);
        var queue = new SpawnQueue();
        var expected = new List<BlockToLoad>();
        var next = 0;
        for (var step = 0; step < 4000; step++)
        {
            // Half of the draws append up to 299 entries, so the queue tends to grow. Cases 4 and
            // 5 do nothing when it is empty.
            switch (random.Next(6))
            {
                case 0 or 1 or 2:
                    for (var k = random.Next(1, 300); k > 0; k--)
                    {
                        queue.Add(Entry(next));
                        expected.Add(Entry(next++));
                    }

                    break;
                case 3:
                    // Takes at most 64 from the front and never more than there are, so zero is a
                    // valid removal too.
                    var front = Math.Min(expected.Count, random.Next(0, 65));
                    queue.RemoveRange(0, front);
                    expected.RemoveRange(0, front);
                    break;
                case 4 when expected.Count > 0:
                    var from = random.Next(expected.Count);
                    // The upper bound of Next is exclusive, hence the + 1: with 10 entries and
                    // from = 7, count is 0 to 3, and 3 removes the whole tail.
                    var count = random.Next(expected.Count - from + 1);
                    queue.RemoveRange(from, count);
                    expected.RemoveRange(from, count);
                    break;
                case 5 when expected.Count > 0:
                    var at = random.Next(expected.Count);
                    queue[at] = Entry(-at);
                    expected[at] = Entry(-at);
                    break;
            }

            Assert.Equal(expected.Count, queue.Count);
        }

        Assert.Equal(expected, queue);
        Assert.Equal(expected[^1], queue[^1]);
        queue.Clear();
        Assert.Empty(queue);
        // A cleared queue must take new entries and start again from index 0.
        queue.Add(Entry(1));
        Assert.Equal([Entry(1)], queue);
    }

    [Fact]
    public void Refuses_what_a_list_refuses()
    {
        var queue = new SpawnQueue { Entry(0), Entry(1) };

        Assert.Throws<ArgumentOutOfRangeException>(() => queue[2]);
        Assert.Throws<ArgumentOutOfRangeException>(() => queue[-1]);
        // Start and count are each within range, but together they run past the two entries.
        Assert.Throws<ArgumentOutOfRangeException>(() => queue.RemoveRange(1, 2));
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var entry in queue)
            {
                // The add itself is allowed; the enumerator throws when it is next advanced.
                queue.Add(entry);
            }
        });
    }
}

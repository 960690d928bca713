/*
 * Checks SpawnQueuedOf, which spawns one chunk's entries from the shared blocksToLoad queue ahead
 * of the others. Each test loads three chunks in a row and targets the middle one, so foreign
 * entries lie on both sides of its own. The queue, the children of the chunk's group and its
 * QueuedBlocks count have to agree afterwards, also when a spawn throws or the chunk's entries do
 * not lie together.
 */
using Cubestead.Engine;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.World;

/// <summary>A chunk's queued blocks spawned out of turn, when one of them fails to spawn.</summary>
public sealed class GroundFirstQueueTests
{
    [Fact]
    public void A_failed_spawn_drops_its_entry_and_leaves_every_other_queued_once_in_order()
    {
        var built = 0;
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f), templates: () =>
            [.. BlockKinds.All.Select(kind => new Template(kind.Name, _ =>
            {
                // The counter is shared by all templates, so the third block built throws whatever
                // its kind. It passes 3 only once, so the second try succeeds.
                if (++built == 3)
                {
                    throw new InvalidOperationException("a broken block");
                }
            }))]);
        var map = world.Map;
        map.loadChunk(0, 0);
        map.loadChunk(1, 0);
        map.loadChunk(2, 0);
        var target = map.getChunkConfig(1, 0);
        // Copied, because the spawning changes the live list.
        var before = map.blocksToLoad.ToList();
        var ofTarget = before.Where(entry => entry.parent == target.blockGroup.Transform).ToList();

        Assert.Throws<InvalidOperationException>(() => map.SpawnQueuedOf(target));

        // Two entries were spawned and the third was dropped by its failure, so three of the
        // target's are gone.
        var expected = before.Where(entry => entry.parent != target.blockGroup.Transform).Concat(ofTarget.Skip(3)).ToList();
        // Sorting by cell ignores the order of the target's remaining entries but still shows a
        // lost or doubled one; the next check holds the other chunks to their exact order.
        Assert.Equal(expected.OrderBy(Key), map.blocksToLoad.OrderBy(Key));
        Assert.Equal(before.Where(entry => entry.parent != target.blockGroup.Transform), map.blocksToLoad.Where(entry => entry.parent != target.blockGroup.Transform));
        Assert.Equal(2, target.blockGroup.Transform.Children.Count);

        // The chunk's blocks still queued are spawned on a second try.
        map.SpawnQueuedOf(target);
        // All but the broken block: of 256 surface blocks, 255 stand.
        Assert.Equal(ofTarget.Count - 1, target.blockGroup.Transform.Children.Count);
        Assert.Equal(0, target.QueuedBlocks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_queued_block_of_the_chunk_is_spawned_together_or_apart_and_the_others_keep_their_order(bool apart)
    {
        using var world = new WorldFixture(WorldFixture.FlatNoise(64f, 0.5f, 70f));
        var map = world.Map;
        map.loadChunk(0, 0);
        map.loadChunk(1, 0);
        map.loadChunk(2, 0);
        var target = map.getChunkConfig(1, 0);
        var group = target.blockGroup.Transform;
        if (apart)
        {
            // One more block of the chunk queued after the next chunk's: its blocks no longer lie together.
            var last = map.blocksToLoad.Last(entry => entry.parent == group);
            map.blocksToLoad.Add(last with { y = last.y + 1 });
            // Adding to the list directly bypasses the chunk's own count, so it is raised by hand
            // to keep the two in step.
            target.QueuedBlocks++;
        }

        var others = map.blocksToLoad.Where(entry => entry.parent != group).ToList();
        var ofTarget = map.blocksToLoad.Count(entry => entry.parent == group);

        map.SpawnQueuedOf(target);

        Assert.Equal(others, map.blocksToLoad);
        Assert.Equal(ofTarget, group.Children.Count);
        Assert.Equal(0, target.QueuedBlocks);
    }

    private static (int, int, int) Key(BlockToLoad entry) => (entry.x, entry.y, entry.z);
}

/*
 * Streams two worlds with the shipped noise along the same path, one making its terrain in place
 * and the other with two terrain workers, and requires the same log lines, chunk list and blocks
 * from both. Each step moves both players and runs one chunk pass in each, then waits for the
 * workers before the next step.
 */
using System.Numerics;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

public sealed class PreparedStreamingTests
{
    [Fact]
    public void Streaming_with_terrain_workers_logs_and_keeps_exactly_what_streaming_in_place_does()
    {
        using var inPlace = new PlayerWorld(flat: false);
        using var ahead = new PlayerWorld(flat: false, terrainWorkers: 2);
        PlayerWorld[] worlds = [inPlace, ahead];
        foreach (var world in worlds)
        {
            world.Open(new Vector3(8f, 150f, 8f), flying: true);
            world.Map.addBlock(0, 5, 120, 5);
            // Drops whatever opening and the edit logged, so that only the trip is compared.
            world.LogLines.Clear();
        }

        // Far enough east that chunk (0, 0) is forgotten, then back, so it is made again with its edit.
        var path = Enumerable.Range(0, 25).Select(i => 8f + (4f * i)).ToList();
        // x runs 8, 12 and so on to 104, then from 100 back to 8, without repeating the turning
        // point.
        path.AddRange(Enumerable.Range(1, 24).Select(i => 104f - (4f * i)));
        foreach (var x in path)
        {
            foreach (var world in worlds)
            {
                world.Player.Transform.Position = new Vector3(x, 150f, 8f + (x * 0.25f));
                world.Player.UpdateChunkPass();
            }

            // Between two passes at play speed the workers are long done; here they are waited for.
            WorldFixture.WaitForWorkers(ahead.Map);
        }

        // The comparisons below would also pass if the workers had never supplied a grid, so that
        // is ruled out first.
        Assert.True(ahead.Map.PreparedTaken > 0, "no chunk took a grid from the workers");
        Assert.Equal(inPlace.LogLines.Lines, ahead.LogLines.Lines);
        Assert.Equal(Chunks(inPlace.Map), Chunks(ahead.Map));
        foreach (var config in inPlace.Map.chunkConfigs)
        {
            Assert.Equal(config.blocks, ahead.Map.getChunkConfig(config.cx, config.cz).blocks);
        }

        Assert.Equal((int)BlockType.Stone, ahead.Map.getBlock(5, 120, 5));
    }

    private static List<(int, int, ChunkStatus)> Chunks(Map map) => [.. map.chunkConfigs.Select(c => (c.cx, c.cz, c.status))];
}

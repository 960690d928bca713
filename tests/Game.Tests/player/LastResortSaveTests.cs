using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.Game.Tests.Players;

/// <summary>A stop that finds the frame loop stuck: the player file comes from the last save the loop finished.</summary>
public sealed class LastResortSaveTests
{
    [Fact]
    public void A_stop_while_the_loop_is_stuck_writes_the_last_saved_state_and_exits()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(3.5f, PlayerWorld.FloorTop, 4.5f));
        var saved = world.Player.SaveNow();
        // The loop goes on past its last save, then hangs: what it did since is not written.
        world.Player.Transform.Position = new Vector3(40f, 30f, 40f);
        File.Delete(world.PlayerFile);
        int? exitCode = null;

        var forced = new StopWatchdog(world.Services.Log, world.Services.LastResort, TimeSpan.FromMilliseconds(50), code => exitCode = code).Watch();

        Assert.True(forced);
        Assert.Equal(StopWatchdog.ForcedExitCode, exitCode);
        Assert.Equal(saved, world.Data.GetPlayerInfo(PlayerWorld.WorldName));
    }

    [Fact]
    public void Once_the_world_scene_has_ended_a_stop_writes_nothing()
    {
        var world = new PlayerWorld();
        world.Open(new Vector3(3.5f, PlayerWorld.FloorTop, 4.5f));
        world.Player.SaveNow();
        var services = world.Services;
        var playerFile = world.PlayerFile;
        world.Host.Shutdown();
        File.Delete(playerFile);

        services.LastResort.RunAll(services.Log);

        Assert.False(File.Exists(playerFile));
        world.Dispose();
    }
}

using System.Numerics;

namespace Cubestead.Game.Tests.Players;

/// <summary>A window that changes size re-centres the captured pointer; that jump must not turn the view.</summary>
public sealed class ResizeLookTests
{
    [Fact]
    public void A_resize_with_a_pointer_jump_turns_nothing_while_the_same_move_at_a_steady_size_turns()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0.5f, PlayerWorld.FloorTop, 0.5f));
        var jump = new Vector2(364f, 0f);

        world.Play(world.Script().CapturePointer(true).NextFrame().ScreenSize(900, 600).MouseMoveBy(jump).NextFrame(60));
        Assert.Equal(0f, world.Player.targetRotation.Y, 3);

        world.Play(world.Script().ScreenSize(900, 600).CapturePointer(true).NextFrame().MouseMoveBy(jump).NextFrame(60));
        Assert.NotEqual(0f, world.Player.targetRotation.Y, 3);
    }
}

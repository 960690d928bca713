using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Players;

/// <summary>
/// Every rule of flight. While the pointer is captured, two presses of Space within
/// <see cref="doubleTapTime"/> switch flying on or off, and Left Ctrl or C descends at the
/// climbing speed; touching the ground on the way down ends the flight. Whatever holds the up
/// control (Space or the jump finger) climbs while flying, and sprinting flies faster.
/// </summary>
public sealed class FlightControl : Behaviour, IPlayerControl
{
    /// <summary>Game seconds within which a second press of Space counts as a double tap.</summary>
    public float doubleTapTime = 0.3f;

    /// <summary>Sprinting while flying goes this many times the sprinting speed.</summary>
    public float flySprintFactor = 2f;

    /// <summary>The bound keys; the jump key is the one tapped twice.</summary>
    public KeyMap keys = new();

    private float lastPress = float.NegativeInfinity;

    /// <summary>The sprinting speed: faster while flying.</summary>
    public float SprintSpeed(Player player) => player.isFlying ? player.sprintSpeed * flySprintFactor : player.sprintSpeed;

    public void Steer(Player player)
    {
        var input = Input;
        if (input.PointerCaptured)
        {
            DoubleTap(player, input);
            Descend(player, input);
        }

        if (player.isFlying && player.tryUp)
        {
            player.Climb(player.flyVerticalSpeed * Clock.FrameTime);
        }
    }

    private void DoubleTap(Player player, InputState input)
    {
        if (!keys.IsPressed(PlayerAction.Jump, input))
        {
            return;
        }

        if (Clock.Time - lastPress <= doubleTapTime)
        {
            Switch(player, !player.isFlying);
            // A third quick press starts a new double tap rather than switching back at once.
            lastPress = float.NegativeInfinity;
        }
        else
        {
            lastPress = Clock.Time;
        }
    }

    private void Descend(Player player, InputState input)
    {
        if (player.isFlying && keys.IsDown(PlayerAction.Descend, input))
        {
            var flags = player.Climb(-player.flyVerticalSpeed * Clock.FrameTime);
            if ((flags & CollisionFlags.Below) != 0)
            {
                Switch(player, false);
            }
        }
    }

    // Taking off stops the rise or fall, or a jump would carry on upward without gravity.
    private static void Switch(Player player, bool on)
    {
        if (on && !player.isFlying)
        {
            player.SetVelocity(player.velocity with { Y = 0f });
        }

        player.SetFlying(on);
    }
}

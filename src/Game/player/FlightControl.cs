using Cubestead.Engine;

namespace Cubestead.Players;

/// <summary>
/// Flight for the desktop scheme: two presses of Space within <see cref="doubleTapTime"/>
/// switch flying on or off; while flying, Left Ctrl or C descends at the climbing speed, and
/// touching the ground on the way down ends the flight. Climbing is the player's own (Space).
/// </summary>
public sealed class FlightControl : Behaviour, IPlayerControl
{
    /// <summary>Game seconds within which a second press of Space counts as a double tap.</summary>
    public float doubleTapTime = 0.3f;

    private float lastPress = float.NegativeInfinity;

    public void Steer(Player player)
    {
        var input = Input;
        if (!input.PointerCaptured)
        {
            return;
        }

        if (input.IsKeyPressed(Key.Space))
        {
            if (Clock.Time - lastPress <= doubleTapTime)
            {
                player.SetFlying(!player.isFlying);
                // A third quick press starts a new double tap rather than switching back at once.
                lastPress = float.NegativeInfinity;
            }
            else
            {
                lastPress = Clock.Time;
            }
        }

        if (player.isFlying && (input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.C)))
        {
            var flags = player.Climb(-player.flyVerticalSpeed * Clock.FrameTime);
            if ((flags & CollisionFlags.Below) != 0)
            {
                player.SetFlying(false);
            }
        }
    }
}

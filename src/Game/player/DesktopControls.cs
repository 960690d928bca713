using System.Numerics;
using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Mouse and keyboard, while the pointer is captured: the mouse turns the view; by default W A S D
/// walk as a fully pushed joystick would, Shift sprints (faster in flight), Space is the up
/// control, the left button destroys, the right button places the hotbar's chosen type and the
/// middle button picks the targeted block's type (its slot if the bar holds it), all at the screen centre.
/// The keys are those the key map holds.
/// </summary>
public sealed class DesktopControls : Behaviour, IPlayerControl
{
    /// <summary>Degrees of turn per pixel of mouse movement, the touch drag's rate until a preference sets it.</summary>
    public float mouseSensitivity = 0.5f;

    /// <summary>Moving the mouse up looks down, as some players are used to.</summary>
    public bool invertLook;

    /// <summary>The bound keys, shared with the hotbar and flight.</summary>
    public KeyMap keys = new();

    private Hotbar? hotbar;
    private FlightControl? flight;

    public override void Start()
    {
        hotbar = Object.GetComponent<Hotbar>();
        flight = Object.GetComponent<FlightControl>();
    }

    public void Steer(Player player)
    {
        var input = Input;
        var captured = input.PointerCaptured;
        player.HoldUp(Player.UpSource.Key, captured && keys.IsDown(PlayerAction.Jump, input));
        if (!captured)
        {
            return;
        }

        var turn = input.MouseDelta;
        if (turn != Vector2.Zero)
        {
            player.Turn(turn.X * mouseSensitivity, turn.Y * mouseSensitivity * (invertLook ? -1f : 1f));
        }

        var walk = WalkDirection(input, keys);
        if (walk != Vector2.Zero)
        {
            var sprint = keys.IsDown(PlayerAction.Sprint, input);
            var speed = !sprint ? player.walkSpeed : flight?.SprintSpeed(player) ?? player.sprintSpeed;
            var step = Clock.FrameTime * speed;
            player.Walk(new Vector3(walk.X * step, 0f, walk.Y * step));
        }

        var centre = player.ScreenCentre();
        if (keys.IsPressed(PlayerAction.Destroy, input))
        {
            player.Destroy(centre);
        }

        if (keys.IsPressed(PlayerAction.Place, input))
        {
            var type = hotbar?.ChosenType ?? (int)BlockType.Stone;
            // A refused placement flashes the outline through the edit service's event.
            player.Place(centre, type);
        }

        if (keys.IsPressed(PlayerAction.Pick, input))
        {
            Pick(player, centre);
        }
    }

    private void Pick(Player player, Vector2 centre)
    {
        var hit = player.Target(centre);
        if (hotbar is null || !hit.Hit)
        {
            return;
        }

        var b = hit.Object!.Transform.Position;
        hotbar.Pick(player.map.getBlock((int)b.X, (int)b.Y, (int)b.Z));
    }

    // x to the right, y forward; unit length, so a diagonal is no faster than a straight walk.
    private static Vector2 WalkDirection(InputState input, KeyMap keys)
    {
        var d = Vector2.Zero;
        d.Y += keys.IsDown(PlayerAction.WalkForward, input) ? 1f : 0f;
        d.Y -= keys.IsDown(PlayerAction.WalkBack, input) ? 1f : 0f;
        d.X += keys.IsDown(PlayerAction.WalkRight, input) ? 1f : 0f;
        d.X -= keys.IsDown(PlayerAction.WalkLeft, input) ? 1f : 0f;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }
}

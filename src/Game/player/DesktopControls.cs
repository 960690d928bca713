using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Mouse and keyboard, while the pointer is captured: the mouse turns the view, W A S D walk as
/// a fully pushed joystick would, Shift sprints (faster in flight), Space is the up control, the
/// left button destroys, the right button places the hotbar's chosen type and the middle button
/// picks the targeted block's type into the chosen slot, all at the screen centre.
/// </summary>
public sealed class DesktopControls : Behaviour, IPlayerControl
{
    /// <summary>Degrees of turn per pixel of mouse movement, the touch drag's rate until a preference sets it.</summary>
    public float mouseSensitivity = 0.5f;

    /// <summary>Moving the mouse up looks down, as some players are used to.</summary>
    public bool invertLook;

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
        player.HoldUp(Player.UpSource.Key, captured && input.IsKeyDown(Key.Space));
        if (!captured)
        {
            return;
        }

        var turn = input.MouseDelta;
        if (turn != Vector2.Zero)
        {
            player.Turn(turn.X * mouseSensitivity, turn.Y * mouseSensitivity * (invertLook ? -1f : 1f));
        }

        var walk = WalkDirection(input);
        if (walk != Vector2.Zero)
        {
            var sprint = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
            var speed = !sprint ? player.walkSpeed : flight?.SprintSpeed(player) ?? player.sprintSpeed;
            var step = Clock.FrameTime * speed;
            player.Walk(new Vector3(walk.X * step, 0f, walk.Y * step));
        }

        var centre = player.ScreenCentre();
        if (input.IsButtonPressed(MouseButton.Left))
        {
            player.Destroy(centre);
        }

        if (input.IsButtonPressed(MouseButton.Right))
        {
            var type = hotbar?.ChosenType ?? (int)BlockType.Stone;
            // A refused placement flashes the outline through the edit service's event.
            player.Place(centre, type);
        }

        if (input.IsButtonPressed(MouseButton.Middle))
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
    private static Vector2 WalkDirection(InputState input)
    {
        var d = Vector2.Zero;
        d.Y += input.IsKeyDown(Key.W) ? 1f : 0f;
        d.Y -= input.IsKeyDown(Key.S) ? 1f : 0f;
        d.X += input.IsKeyDown(Key.D) ? 1f : 0f;
        d.X -= input.IsKeyDown(Key.A) ? 1f : 0f;
        return d == Vector2.Zero ? d : Vector2.Normalize(d);
    }
}

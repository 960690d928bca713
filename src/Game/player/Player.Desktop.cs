using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.Players;

/// <summary>
/// Mouse and keyboard, while the pointer is captured: the same operations as the touch controls.
/// The mouse turns the view, W A S D walk as a fully pushed joystick would, Shift sprints,
/// Space is the up control, the left button destroys and the right button places at the
/// screen centre.
/// </summary>
public sealed partial class Player
{
    private bool spaceHeld;

    private void DesktopUpdate()
    {
        var input = Input;
        var captured = input.PointerCaptured;
        var space = captured && input.IsKeyDown(Key.Space);
        if (space != spaceHeld)
        {
            spaceHeld = space;
            tryUp = space || jumpFingerHeld;
        }

        if (!captured)
        {
            return;
        }

        var turn = input.MouseDelta;
        if (turn != Vector2.Zero)
        {
            Rotate(turn.X * touchSensitivity, turn.Y * touchSensitivity);
        }

        var walk = WalkDirection(input);
        if (walk != Vector2.Zero)
        {
            var sprint = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
            var step = Clock.FrameTime * (sprint ? sprintSpeed : walkSpeed);
            Move(new Vector3(walk.X * step, 0f, walk.Y * step));
        }

        if (input.IsButtonPressed(MouseButton.Left))
        {
            DestroyAt(ScreenCentre());
        }

        if (input.IsButtonPressed(MouseButton.Right))
        {
            PlaceAt(ScreenCentre());
        }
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

using System.Numerics;
using Cubestead.Engine;

namespace Cubestead.Players;

/// <summary>How a place rule ended: nothing in reach, a cell too close to the body, or a block placed.</summary>
public enum PlaceResult
{
    Missed,
    Refused,
    Placed,
}

/// <summary>What the controls and the scene may ask of the player: turning, moving, the up control, flying, editing.</summary>
public sealed partial class Player
{
    private readonly List<IPlayerControl> controls = [];
    private TargetHighlight? highlight;

    /// <summary>Where the desktop outline and crosshair are shown; held by <see cref="TargetHighlight"/>.</summary>
    public RenderSettings? renderSettings
    {
        get => Highlight().renderSettings;
        set => Highlight().renderSettings = value;
    }

    /// <summary>Points the view target at a pitch, yaw and roll at once; the view eases toward it.</summary>
    public void Look(Vector3 rotation) => lookTarget = rotation;

    /// <summary>Turns the view target by degrees: right, and up.</summary>
    public void Turn(float dx, float dy) => Rotate(dx, dy);

    /// <summary>Moves with collision by a displacement in the player's own axes (x right, y up, z forward).</summary>
    public void Walk(Vector3 delta) => Move(delta);

    /// <summary>Moves straight up (or down, for a negative distance) with collision; the flags of that move.</summary>
    public CollisionFlags Climb(float distance) => MoveWithin(Transform.TransformDirection(new Vector3(0f, distance, 0f)));

    /// <summary>Sets the velocity in world axes; gravity goes on from there.</summary>
    public void SetVelocity(Vector3 v) => currentVelocity = v;

    /// <summary>Holds or lets go of the up control from one source; it stays held while any source holds it.</summary>
    public void HoldUp(UpSource source, bool held) => upHeld = held ? upHeld | source : upHeld & ~source;

    /// <summary>Switches flying mode; the rules of when are <see cref="FlightControl"/>'s.</summary>
    public void SetFlying(bool on) => isFlying = on;

    /// <summary>The block under a screen point within reach, or a miss.</summary>
    public RaycastHit Target(Vector2 screenPoint) => TargetRay(screenPoint);

    /// <summary>The destroy rule at a screen point.</summary>
    public void Destroy(Vector2 screenPoint) => DestroyAt(screenPoint);

    /// <summary>The place rule at a screen point, with a block type of choice.</summary>
    public PlaceResult Place(Vector2 screenPoint, int type) => PlaceAt(screenPoint, type);

    /// <summary>Where the crosshair is: the desktop controls aim there.</summary>
    public Vector2 ScreenCentre() => new(Input.ScreenWidth / 2f, Input.ScreenHeight / 2f);

    private TargetHighlight Highlight() => highlight ??= Object.GetComponent<TargetHighlight>() ?? Object.AddComponent(new TargetHighlight());

    private void FindControls()
    {
        controls.Clear();
        foreach (var component in Object.Components)
        {
            if (component is IPlayerControl control)
            {
                controls.Add(control);
            }
        }
    }

    private void SteerControls()
    {
        for (var i = 0; i < controls.Count; i++)
        {
            controls[i].Steer(this);
        }
    }
}

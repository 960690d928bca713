using System.Numerics;
using Cubestead.Engine.Interface;

namespace Cubestead.Players;

/// <summary>The touch controls' state, read through the player where others look for it.</summary>
public sealed partial class Player
{
    private TouchControls? touch;

    public Canvas? canvasRT => Touch().canvasRT;

    public Widget? joystick => Touch().joystick;

    public Widget? stick => Touch().stick;

    public float touchSensitivity => Touch().touchSensitivity;

    public IReadOnlyList<FingerType> fingers => Touch().fingers;

    public int leftFingerCount => Touch().leftFingerCount;

    public int rightFingerCount => Touch().rightFingerCount;

    public Vector2 leftTouchStartPos => Touch().leftTouchStartPos;

    public bool isSprinting => Touch().isSprinting;

    public float rightTouchStartTime => Touch().rightTouchStartTime;

    public bool rightTouchVaild => Touch().rightTouchVaild;

    /// <summary>The role of a finger that comes down at p on a screen of width by height pixels.</summary>
    public static FingerType ZoneOf(Vector2 p, int width, int height) => TouchControls.ZoneOf(p, width, height);

    private TouchControls Touch() => touch ??= Object.GetRequiredComponent<TouchControls>();
}

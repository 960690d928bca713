/*
 * Turns plain values into the text of the player's diagnostic labels and keeps no state.
 * PlayerLabels hands several of these formatters to its label caches, so each of those takes a
 * single argument, a tuple where there are several numbers. The truncation to whole numbers
 * happens in PlayerLabels, by int casts before the call. Touch events bypass the caches:
 * TouchControls picks a prefix and TouchEvent completes it.
 */
using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// The texts of the player's diagnostic labels. Floats show in the device's own number format
/// with at most 7 significant digits; integers are plain decimal with an ASCII minus; positions,
/// velocities and angles show truncated toward zero.
/// </summary>
internal static class PlayerText
{
    /// <summary>
    /// Each prefix ends in an open bracket that TouchEvent closes after the coordinates, so a new
    /// one must end the same way.
    /// </summary>
    public const string TOUCH_LEFT_START = "TouchEvent: Left Touch Start (";
    public const string TOUCH_LEFT_MOVE = "TouchEvent: Left Touch Move (";
    public const string TOUCH_LEFT_END = "TouchEvent: Left Touch End (";
    public const string TOUCH_LEFT_CANCEL = "TouchEvent: Left Touch Cancel (";
    public const string TOUCH_RIGHT_START = "TouchEvent: Right Touch Start (";
    public const string TOUCH_RIGHT_MOVE = "TouchEvent: Right Touch Move (";
    public const string TOUCH_RIGHT_END = "TouchEvent: Right Touch End (";
    public const string TOUCH_RIGHT_CANCEL = "TouchEvent: Right Touch Cancel (";
    public const string TOUCH_JUMP_DOWN = "TouchEvent: Jump Down (";
    public const string TOUCH_JUMP_UP = "TouchEvent: Jump Up (";

    /// <summary>
    /// G7 turns to exponent form from ten million up: 12345678 shows as 1.234568E+07.
    /// </summary>
    public static string Float(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    public static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Position((int X, int Y, int Z) p) => "position: (" + Int(p.X) + ", " + Int(p.Y) + ", " + Int(p.Z) + ")";

    public static string Chunk((int X, int Z) c) => "chunk: (" + Int(c.X) + ", " + Int(c.Z) + ")";

    public static string Velocity((int X, int Y, int Z) v) => "velocity: (" + Int(v.X) + ", " + Int(v.Y) + ", " + Int(v.Z) + ")";

    public static string Rotation((int X, int Y, int Z) r) => "rotation: (" + Int(r.X) + ", " + Int(r.Y) + ", " + Int(r.Z) + ")";

    public static string Collision(CollisionFlags flags) => "collisionFlags: " + flags.ToString();

    /// <summary>
    /// With a decimal-comma culture the separators blend with the numbers: 1.5, 2, 3 reads
    /// "1,5,2,3".
    /// </summary>
    public static string Destroy(Vector3 b) => "Operate: Destroy(" + Float(b.X) + "," + Float(b.Y) + "," + Float(b.Z) + ")";

    public static string Place(Vector3 t, string blockName) => "Operate: Place(" + Float(t.X) + "," + Float(t.Y) + "," + Float(t.Z) + ") " + blockName;

    public static string TouchEvent(string prefix, Vector2 p) => prefix + Float(p.X) + "," + Float(p.Y) + ")";

    public static string Touches(int left, int right, int width, int height) =>
        "Touch: " + Int(left) + ", " + Int(right) + "(" + Int(width) + "," + Int(height) + ")";

    /// <summary>
    /// Gives the four numbers as one value, the shape the touch label's cache needs.
    /// </summary>
    public static string Touches((int Left, int Right, int Width, int Height) t) => Touches(t.Left, t.Right, t.Width, t.Height);

    /// <summary>The chunk index of a world coordinate, taken toward minus infinity.</summary>
    public static int ChunkIndex(float coordinate) => WorldBorder.ChunkFloor(coordinate);
}

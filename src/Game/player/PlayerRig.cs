using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>
/// Builds the player's object for the world scene: the capsule with its pivot at the feet, the
/// camera at eye height as its child, the player and the behaviours beside it, and optionally the
/// on-screen joystick and the labels.
/// </summary>
public static class PlayerRig
{
    public const string PLAYER_NAME = "Player";
    public const string CAMERA_NAME = "Main Camera";

    /// <summary>
    /// Capsule size: a sphere of this radius cast down from the top of the capsule over its
    /// height reaches the ground under the feet but not a wall the body stands flush against.
    /// </summary>
    public const float HEIGHT = 1.8f;
    public const float RADIUS = 0.3f;

    /// <summary>The camera above the feet.</summary>
    public const float EYE_HEIGHT = 1.6f;

    public const float JOYSTICK_SIZE = 200f;
    public const float STICK_SIZE = 72f;

    /// <summary>The player's object with capsule, camera and controller, at a world position.</summary>
    public static Player Create(Scene scene, Map map, Data data, Vector3 position = default)
    {
        var body = scene.CreateObject(PLAYER_NAME);
        body.Transform.Position = position;
        body.AddComponent(new CharacterCapsule { Height = HEIGHT, Radius = RADIUS });
        var eye = scene.CreateObject(CAMERA_NAME, body.Transform);
        eye.Transform.LocalPosition = new Vector3(0f, EYE_HEIGHT, 0f);
        eye.AddComponent(new Camera());
        var player = body.AddComponent(new Player(map, data, eye));

        // The controls steer in this order, each frame the game runs.
        body.AddComponent(new TouchControls());
        var keys = new KeyMap();
        body.AddComponent(new Hotbar { keys = keys });
        body.AddComponent(new DesktopControls { keys = keys });
        body.AddComponent(new FlightControl { keys = keys });
        body.AddComponent(new TargetHighlight());
        body.AddComponent(new StoredState());
        return player;
    }

    /// <summary>Chunk streaming and the autosave, for a scene where the player stands in a world.</summary>
    public static void Stream(Player player)
    {
        player.Object.AddComponent(new ChunkStreaming(player, player.map));
        player.Object.AddComponent(new Autosave(player, player.map, player.data));
    }

    /// <summary>
    /// The joystick (hidden until a left finger comes down) and the diagnostic labels, under the
    /// interface root. The base is anchored at the lower left, so a converted touch position
    /// puts it under the finger; the knob is centred on the base.
    /// </summary>
    public static void CreateControls(Scene scene, Transform canvas, Player player)
    {
        var baseObject = scene.CreateObject("Joystick", canvas);
        var joystick = baseObject.AddComponent(new Panel { Color = new Color(255, 255, 255, 60), CornerRadius = JOYSTICK_SIZE / 2f });
        joystick.Anchor = Vector2.Zero;
        joystick.Pivot = new Vector2(0.5f, 0.5f);
        joystick.Size = new Vector2(JOYSTICK_SIZE);
        var knobObject = scene.CreateObject("Stick", baseObject.Transform);
        var stick = knobObject.AddComponent(new Panel { Color = new Color(255, 255, 255, 150), CornerRadius = STICK_SIZE / 2f });
        stick.Anchor = new Vector2(0.5f, 0.5f);
        stick.Pivot = new Vector2(0.5f, 0.5f);
        stick.Size = new Vector2(STICK_SIZE);
        baseObject.SetActive(false);
        player.Object.GetRequiredComponent<TouchControls>().UseJoystick(joystick, stick);

        var row = 0;
        player.ShowOn(new PlayerLabels
        {
            positionText = Line(scene, canvas, "PositionText", row++),
            chunkText = Line(scene, canvas, "ChunkText", row++),
            velocityText = Line(scene, canvas, "VelocityText", row++),
            rotationText = Line(scene, canvas, "RotationText", row++),
            collisionText = Line(scene, canvas, "CollisionText", row++),
            operateText = Line(scene, canvas, "OperateText", row++),
            touchText = Line(scene, canvas, "TouchText", row++),
            touchEventText = Line(scene, canvas, "TouchEventText", row),
        });
    }

    // One label of the column at the upper left, below the frame-rate readout's line.
    private static Label Line(Scene scene, Transform canvas, string name, int row)
    {
        var label = scene.CreateObject(name, canvas).AddComponent(new Label { FontSize = 16f, Shadow = PlayerLabels.TextShadow });
        label.Anchor = new Vector2(0f, 1f);
        label.Pivot = new Vector2(0f, 1f);
        label.AnchoredPosition = new Vector2(12f, -36f - (row * 22f));
        label.Size = new Vector2(520f, 22f);
        return label;
    }
}

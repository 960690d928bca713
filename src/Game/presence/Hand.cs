using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Presence;

/// <summary>
/// Poses the player's arm for the renderer: shown while the pointer is captured (the desktop
/// scheme), swinging briefly on every edit, bobbing a little while walking, and holding
/// <see cref="HeldBlock"/> when one is set, or else the hotbar's chosen type.
/// </summary>
public sealed class Hand : Behaviour
{
    public const float SWING_SECONDS = 0.25f;

    public RenderSettings look = null!;
    public Map map = null!;
    public Transform? body;
    public Hotbar? hotbar;

    private float swing = 1f;
    private float walked;
    private Vector3 lastPosition;

    /// <summary>The block code shown in the hand, or null for an empty hand.</summary>
    public int? HeldBlock { get; set; }

    public override void Start() => map.BlockEdited += Swing;

    public override void Update()
    {
        var hand = look.Hand;
        hand.Visible = Input.PointerCaptured;
        swing = MathF.Min(1f, swing + (Clock.FrameTime / SWING_SECONDS));
        hand.Swing = swing < 1f ? swing : 0f;
        hand.HeldLook = (HeldBlock ?? hotbar?.ChosenType) is { } block && look.Atlas.HasLook(block) ? block : null;
        if (body is not null)
        {
            var p = body.Position;
            var step = new Vector2(p.X - lastPosition.X, p.Z - lastPosition.Z).Length();
            lastPosition = p;
            walked = step < 1f ? walked + step : walked;
            hand.Bob = 0.012f * MathF.Sin(walked * 2.4f);
            hand.Light = LightWhere(p);
        }
    }

    protected override void OnDestroyed() => map.BlockEdited -= Swing;

    // The body's cell or the head's above it, whichever is brighter, so the arm is not black while the feet stand in a plant or a step.
    private int LightWhere(Vector3 p)
    {
        var (x, y, z) = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
        int body = map.LightAt(x, y, z), head = map.LightAt(x, y + 1, z);
        return (Math.Max(body >> 4, head >> 4) << 4) | Math.Max(body & 15, head & 15);
    }

    private void Swing(BlockChange change) => swing = 0f;
}

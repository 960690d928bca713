using Cubestead.Engine;

namespace Cubestead.Players;

/// <summary>
/// While the pointer is captured, outlines the block at the screen centre and shows the
/// crosshair; after a refused placement the outline shows red for a moment. It also tells the
/// view when the eye is under water.
/// </summary>
public sealed class TargetHighlight : Behaviour
{
    /// <summary>Game seconds the outline stays red after a refusal.</summary>
    public const float REFUSED_FLASH_TIME = 0.25f;

    /// <summary>Where the outline and the crosshair are shown; without it nothing is.</summary>
    public RenderSettings? renderSettings;

    private Player? player;
    private float refusedUntil = float.NegativeInfinity;

    /// <summary>Whether the outline is red this frame.</summary>
    public bool Refused => Clock.Time < refusedUntil;

    /// <summary>The place rule refused the target: flash the outline.</summary>
    public void FlashRefused() => refusedUntil = Clock.Time + REFUSED_FLASH_TIME;

    public override void Start()
    {
        player = Object.GetComponent<Player>();
        player?.map?.Edits.PlacementRefused += FlashRefused;
    }

    protected override void OnDestroyed() => player?.map?.Edits.PlacementRefused -= FlashRefused;

    public override void Update()
    {
        if (renderSettings is null || player is null)
        {
            return;
        }

        renderSettings.UnderWater = player.EyeInWater;
        var captured = Input.PointerCaptured;
        renderSettings.ShowCrosshair = captured;
        var hit = captured ? player.Target(player.ScreenCentre()) : RaycastHit.Miss;
        if (hit.Hit)
        {
            var b = hit.Object!.Transform.Position;
            renderSettings.HighlightedCell = ((int)b.X, (int)b.Y, (int)b.Z);
        }
        else
        {
            renderSettings.HighlightedCell = null;
        }

        renderSettings.HighlightRefused = hit.Hit && Refused;
    }
}

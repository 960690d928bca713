using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>Block targeting: the destroy rule and the place rule at a screen point.</summary>
public sealed partial class Player
{
    /// <summary>The layer that the destroy rule leaves standing.</summary>
    public const int BOTTOM_LAYER = 0;

    private Camera? eye;

    /// <summary>The block under a screen point within reach, or a miss when the first thing hit is no block.</summary>
    private RaycastHit TargetRay(Vector2 screenPoint)
    {
        var camera = Eye();
        var ray = camera.ScreenPointToRay(screenPoint);
        var hit = Scene.Physics.Raycast(ray, methodDistance);
        return hit.Hit && hit.Object?.Tag == Map.BLOCK_TAG ? hit : RaycastHit.Miss;
    }

    private void DestroyAt(Vector2 screenPoint)
    {
        var hit = TargetRay(screenPoint);
        if (!hit.Hit)
        {
            return;
        }

        var b = hit.Object!.Transform.Position;
        var (x, y, z) = ((int)b.X, (int)b.Y, (int)b.Z);
        if (y <= BOTTOM_LAYER)
        {
            // Nothing lies under the bottom layer: a hole there drops the player out of the world.
            return;
        }

        try
        {
            map.deleteBlock(x, y, z);
        }
        catch (Exception) when (map.JournalUnsaved)
        {
            // The cell is empty though blocks.json could not be written: its neighbours must show.
            map.updateRound(x, y, z);
            throw;
        }

        map.updateRound(x, y, z);
        operateText?.Text = PlayerText.Destroy(b);
    }

    private PlaceResult PlaceAt(Vector2 screenPoint, int type)
    {
        var hit = TargetRay(screenPoint);
        if (!hit.Hit)
        {
            return PlaceResult.Missed;
        }

        var t = hit.Object!.Transform.Position + hit.Normal;
        var p = Transform.Position;
        if (Vector3.Distance(p, t) <= 1f || Vector3.Distance(p - Axes.Up, t) <= 1f || OverlapsBody(t))
        {
            return PlaceResult.Refused;
        }

        var (x, y, z) = ((int)t.X, (int)t.Y, (int)t.Z);
        try
        {
            map.addBlock(type, x, y, z);
        }
        catch (Exception) when (map.JournalUnsaved)
        {
            map.updateRound(x, y, z);
            throw;
        }

        map.updateRound(x, y, z);
        operateText?.Text = PlayerText.Place(t, BlockKinds.NameOf(type));
        return PlaceResult.Placed;
    }

    // The two distance tests miss the head and the corners of a tall body: a block placed
    // there would trap the player inside it.
    private bool OverlapsBody(Vector3 cell) => controller.Bounds.Overlaps(Bounds.FromCenter(cell, Vector3.One));

    private Camera Eye()
    {
        if (eye is null || eye.Object != cam)
        {
            eye = cam.GetRequiredComponent<Camera>();
        }

        // Touches are in this frame's pixels; the ray must use the same screen.
        var input = Input;
        if (input.ScreenWidth > 0 && input.ScreenHeight > 0)
        {
            eye.ScreenWidth = input.ScreenWidth;
            eye.ScreenHeight = input.ScreenHeight;
        }

        return eye;
    }
}

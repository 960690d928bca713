using System.Numerics;
using Cubestead.Engine;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>Block targeting: what a screen point aims at; the edit rules are the map's.</summary>
public sealed partial class Player
{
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
        if (map.Edits.Destroy((int)b.X, (int)b.Y, (int)b.Z))
        {
            operateText?.Text = PlayerText.Destroy(b);
        }
    }

    private PlaceResult PlaceAt(Vector2 screenPoint, int type)
    {
        var hit = TargetRay(screenPoint);
        if (!hit.Hit)
        {
            return PlaceResult.Missed;
        }

        var t = hit.Object!.Transform.Position + hit.Normal;
        if (!map.Edits.TryPlace(type, t, Transform.Position, controller.Bounds))
        {
            return PlaceResult.Refused;
        }

        operateText?.Text = PlayerText.Place(t, BlockKinds.NameOf(type));
        return PlaceResult.Placed;
    }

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

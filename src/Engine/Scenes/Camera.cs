using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// A perspective view from its object's world placement: forward +z, up +y, right +x
/// (left-handed). Screen points are pixels from the lower left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.05f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>The window's size in pixels, kept up to date by whoever owns the window.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public float Aspect => ScreenHeight > 0 ? (float)ScreenWidth / ScreenHeight : 1f;

    /// <summary>
    /// World to camera space for row vectors (v * M): x right, y up, z forward, so it is
    /// left-handed. A right-handed pipeline (OpenGL) must mirror z.
    /// </summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Left-handed perspective for row vectors: camera depth from the near to the far plane
    /// maps to 0..1 after the divide by w, and w is the depth.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var yScale = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            var depth = FarPlane / (FarPlane - NearPlane);
            return new Matrix4x4(
                yScale / Aspect, 0f, 0f, 0f,
                0f, yScale, 0f, 0f,
                0f, 0f, depth, 1f,
                0f, 0f, -NearPlane * depth, 0f);
        }
    }

    /// <summary>
    /// The ray through a pixel (from the lower left corner), starting where the pixel lies on
    /// the near plane and pointing away from the camera. The direction is unit length.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var local = LocalDirection(pixel);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * NearPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    /// <summary>
    /// Where a world point appears: x and y in pixels from the lower left corner, z its depth
    /// in front of the camera (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = local.X / (local.Z * tan * Aspect);
        var ndcY = local.Y / (local.Z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenWidth, (ndcY + 1f) * 0.5f * ScreenHeight, local.Z);
    }

    // Direction through a pixel in camera space, with depth 1.
    private Vector3 LocalDirection(Vector2 pixel)
    {
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var ndcX = ScreenWidth > 0 ? (2f * pixel.X / ScreenWidth) - 1f : 0f;
        var ndcY = ScreenHeight > 0 ? (2f * pixel.Y / ScreenHeight) - 1f : 0f;
        return new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
    }
}

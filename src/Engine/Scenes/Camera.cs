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

    public float Aspect => throw new NotImplementedException();

    public Matrix4x4 ViewMatrix => throw new NotImplementedException();

    public Matrix4x4 ProjectionMatrix => throw new NotImplementedException();

    public Ray ScreenPointToRay(Vector2 pixel) => throw new NotImplementedException();

    public Vector3 WorldToScreen(Vector3 world) => throw new NotImplementedException();
}

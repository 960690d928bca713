using System.Numerics;

namespace Cubestead.Engine;

/// <summary>Where a camera stands and how it sees: what the renderer needs to build its matrices.</summary>
public readonly record struct ViewPoint(Vector3 Position, Quaternion Rotation, float FieldOfView, float NearPlane, float FarPlane, float Aspect)
{
    public static ViewPoint Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearPlane, camera.FarPlane, camera.Aspect);
}

/// <summary>
/// View and projection matrices for GL-style clip space, in System.Numerics' row-vector
/// convention (a point times the matrix). Hand raylib their transposes.
/// </summary>
public static class ViewMath
{
    /// <summary>
    /// World to eye space. Our world is left-handed (z forward) and GL's eye looks down minus z,
    /// so z is mirrored here and nowhere else: meshes stay in world coordinates.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Perspective onto GL's clip cube, depth from -1 at the near plane to 1 at the far plane.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// Screen pixels (origin top left) to clip space with every point on the far plane: whatever is
    /// drawn through it lies behind all that the depth buffer already holds.
    /// </summary>
    public static Matrix4x4 FarPlaneScreen(int width, int height)
    {
        var m = Matrix4x4.CreateOrthographicOffCenter(0f, Math.Max(width, 1), Math.Max(height, 1), 0f, 0f, 1f);
        m.M13 = 0f;
        m.M23 = 0f;
        m.M33 = 0f;
        m.M43 = 1f;
        return m;
    }

    public static Matrix4x4 ViewProjection(in ViewPoint view) =>
        View(view.Position, view.Rotation) * Projection(view.FieldOfView, view.Aspect, view.NearPlane, view.FarPlane);

    /// <summary>Distance from a point to the nearest point of a box (0 inside it).</summary>
    public static float DistanceToBox(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Distance(point, Vector3.Clamp(point, min, max));
}

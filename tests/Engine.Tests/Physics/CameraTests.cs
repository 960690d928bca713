/*
 * Checks the camera's mapping from pixels to rays against its transform, its field of view and its
 * own matrices. Each test places a camera in a new scene, casts rays through chosen pixels and
 * compares them with values worked out by hand or with the reverse mapping. Where no screen size
 * is set, the pixels assume 1280 by 720, with (640, 360) as the centre.
 */
using System.Numerics;

namespace Cubestead.Engine.Tests.Physics;

public sealed class CameraTests
{
    public static TheoryData<Vector3> Turns => new()
    {
        Vector3.Zero,
        new(0f, 90f, 0f),
        new(30f, 45f, 0f),
        new(-60f, 200f, 10f),
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TheScreenCentreLooksAlongTheCameraForward(Vector3 euler)
    {
        var camera = CameraAt(new Vector3(1f, 2f, 3f), euler);

        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        AssertClose(camera.Transform.Forward, ray.Direction);
        // Rays start on the near plane, not at the camera's position, so the expected origin is
        // moved forward by NearPlane.
        AssertClose(camera.Transform.Position + (camera.Transform.Forward * camera.NearPlane), ray.Origin);
    }

    [Theory]
    // Pixels count from the lower left: the top edge is half the field of view above forward.
    [InlineData(640f, 720f, 0f, 30f)]
    [InlineData(640f, 0f, 0f, -30f)]
    // The side edges follow the aspect: atan(tan 30 * 16 / 9).
    [InlineData(1280f, 360f, 45.7464f, 0f)]
    [InlineData(0f, 360f, -45.7464f, 0f)]
    public void EdgePixelsLieAtTheFieldOfView(float x, float y, float right, float up)
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero);

        var d = camera.ScreenPointToRay(new Vector2(x, y)).Direction;

        // Atan2 needs only the ratio of two components, so the angles hold whatever the length of
        // d; with no rotation, z is forward.
        Assert.Equal(right, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 1e-3f);
        Assert.Equal(up, MathF.Atan2(d.Y, d.Z) * 180f / MathF.PI, 1e-3f);
    }

    [Fact]
    public void WorldToScreenAndTheMatricesAgreeWithTheRays()
    {
        var camera = CameraAt(new Vector3(-4f, 10f, 2f), new Vector3(20f, 135f, 0f));
        camera.ScreenWidth = 1920;
        camera.ScreenHeight = 1080;
        // Taken after the screen size is set, because the projection depends on the aspect. The
        // view comes first since System.Numerics multiplies row vectors.
        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;

        foreach (var pixel in new Vector2[] { new(100f, 900f), new(960f, 540f), new(1800f, 20f) })
        {
            var world = camera.ScreenPointToRay(pixel).GetPoint(25f);
            var screen = camera.WorldToScreen(world);
            Assert.Equal(pixel.X, screen.X, 0.01f);
            Assert.Equal(pixel.Y, screen.Y, 0.01f);
            Assert.True(screen.Z > 0f);

            // Clip w is the depth along forward, the same value WorldToScreen returns as z.
            // Dividing by w maps the screen to -1..1: pixel x = 100 of 1920 gives 100 / 960 - 1,
            // about -0.896.
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            Assert.Equal(screen.Z, clip.W, 1e-3f);
            Assert.Equal((pixel.X / 960f) - 1f, clip.X / clip.W, 1e-4f);
            Assert.Equal((pixel.Y / 540f) - 1f, clip.Y / clip.W, 1e-4f);
            Assert.InRange(clip.Z / clip.W, 0f, 1f);
        }
    }

    [Fact]
    public void AChildCameraUsesItsWorldPlacement()
    {
        var scene = PhysicsScene.Create();
        var body = scene.CreateObject("player");
        body.Transform.Position = new Vector3(5f, 1f, 5f);
        body.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var head = scene.CreateObject("cam", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        head.Transform.LocalEulerAngles = new Vector3(45f, 0f, 0f);
        var camera = head.AddComponent(new Camera());

        var ray = camera.ScreenPointToRay(new Vector2(640f, 360f));

        // Turned to +x and tilted down 45 degrees.
        AssertClose(Vector3.Normalize(new Vector3(1f, -1f, 0f)), ray.Direction);
        // The heights add up, 1 + 1.6 = 2.6, and turning the body leaves the head on the same
        // upright axis. The ray then starts 0.05 further on, at the near plane.
        AssertClose(new Vector3(5f, 2.6f, 5f) + (ray.Direction * 0.05f), ray.Origin);
    }

    private static Camera CameraAt(Vector3 position, Vector3 euler)
    {
        var scene = PhysicsScene.Create();
        var holder = scene.CreateObject("camera");
        holder.Transform.Position = position;
        holder.Transform.LocalEulerAngles = euler;
        return holder.AddComponent(new Camera());
    }

    /// <summary>
    /// A NaN distance fails the comparison, so a broken ray cannot pass.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
}

/*
 * Tests the path from a ViewPoint through ViewMath.ViewProjection to a Frustum. One test culls
 * boxes by it, and the other projects a single point to pin down which way right, up and ahead
 * come out, which culling boxes on the view's axis would not show.
 */
using System.Numerics;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class FrustumTests
{
    public static TheoryData<float, Vector3, bool> Boxes => new()
    {
        // Camera at the origin, looking along +z (yaw 0) or turned to +x (yaw 90).
        { 0f, new Vector3(0, 0, 20), true },
        { 0f, new Vector3(0, 0, -20), false },
        { 0f, new Vector3(0, 0, -1.2f), false },
        { 0f, new Vector3(0, 0, 0.5f), true },
        { 0f, new Vector3(60, 0, 20), false },
        { 0f, new Vector3(0, 0, 500), false },
        { 90f, new Vector3(20, 0, 0), true },
        { 90f, new Vector3(-20, 0, 0), false },
        { 90f, new Vector3(0, 0, 20), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_outside_the_view_are_culled(float yaw, Vector3 centre, bool visible)
    {
        var view = new ViewPoint(Vector3.Zero, EulerAngles.ToQuaternion(new Vector3(0, yaw, 0)), 60f, 0.1f, 200f, 16f / 9f);
        var frustum = Frustum.FromViewProjection(ViewMath.ViewProjection(view));

        // Boxes reach 1 each way from the centre: the one at -1.2 ends at -0.2, wholly behind the
        // eye, while the one at 0.5 starts at -0.5 and straddles it.
        Assert.Equal(visible, frustum.Intersects(centre - new Vector3(1), centre + new Vector3(1)));
    }

    [Fact]
    public void Projection_keeps_world_right_on_the_right_of_the_screen()
    {
        // Left-handed world mirrored into GL: a point ahead and to the right must land at x > 0.
        var view = new ViewPoint(new Vector3(5, 2, 5), Quaternion.Identity, 60f, 0.1f, 100f, 1f);
        // Seen from the eye, the point is 1 right, 1 up and 10 ahead.
        var clip = Vector4.Transform(new Vector4(6, 3, 15, 1), ViewMath.ViewProjection(view));

        Assert.True(clip.W > 0f);
        Assert.True(clip.X / clip.W > 0f);
        Assert.True(clip.Y / clip.W > 0f);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }
}

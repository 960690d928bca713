using System.Numerics;
using CsCheck;

namespace Cubestead.Engine.Tests.Physics;

public sealed class CastTests
{
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float> Rays => new()
    {
        // origin, direction, block struck, normal, distance
        { new(0f, 5f, 0f), -Axes.Up, new(0f, 1f, 0f), Axes.Up, 3.5f },
        { new(-4f, 0f, 0f), Vector3.UnitX, new(-2f, 0f, 0f), -Vector3.UnitX, 1.5f },
        { new(0f, 0f, 6f), -Vector3.UnitZ, new(0f, 0f, 3f), Vector3.UnitZ, 2.5f },
        // Diagonal in x and y past the nearer corner of (1, 1, 0): it grazes nothing and enters (2, 2, 0) from below.
        { new(0.6f, 0f, 0f), Vector3.Normalize(new(1f, 1f, 0f)), new(2f, 2f, 0f), -Axes.Up, 1.5f * MathF.Sqrt(2f) },
        // Starting inside a box: distance 0, the normal points back along the main axis.
        { new(3.2f, 0.1f, 0f), new(0.2f, -1f, 0f), new(3f, 0f, 0f), Axes.Up, 0f },
        { new(3.2f, 0.1f, 0f), new(-1f, 0.3f, 0.2f), new(3f, 0f, 0f), Vector3.UnitX, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void ARayReportsTheFirstBoxAndItsFace(Vector3 origin, Vector3 direction, Vector3 block, Vector3 normal, float distance)
    {
        var scene = Scatter();

        var hit = scene.Physics.Raycast(new Ray(origin, direction), 10f);

        Assert.True(hit.Hit);
        Assert.Equal(block, hit.Object!.Transform.Position);
        Assert.Equal(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, 1e-4f);
        Assert.True(Vector3.Distance(origin + (Vector3.Normalize(direction) * distance), hit.Point) < 1e-4f);
    }

    [Theory]
    [InlineData(3.49f, false)]
    [InlineData(3.51f, true)]
    public void ARayReachesOnlyItsMaximumDistance(float reach, bool expected)
    {
        var scene = Scatter();

        Assert.Equal(expected, scene.Physics.Raycast(new Ray(new(0f, 5f, 0f), -Axes.Up), reach).Hit);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ARayFromANonFiniteOriginMisses(float bad)
    {
        var scene = Scatter();

        Assert.False(scene.Physics.Raycast(new Ray(new(0f, bad, 0f), -Axes.Up), 10f).Hit);
        Assert.False(scene.Physics.Raycast(new Ray(new(bad, 0f, 0f), Vector3.UnitX), 10f).Hit);
    }

    [Fact]
    public void ARayIntoTheOpenMissesAndAWideBoxIsStillHit()
    {
        var scene = Scatter();
        Assert.False(scene.Physics.Raycast(new Ray(new(0f, 5f, 0f), Axes.Up), 1000f).Hit);

        var roof = scene.CreateObject("roof");
        roof.Transform.Position = new Vector3(0f, 50f, 0f);
        roof.AddComponent(new BoxCollider { Size = new Vector3(500f, 1f, 500f) });
        var hit = scene.Physics.Raycast(new Ray(new(0f, 5f, 0f), Axes.Up), 1000f);

        Assert.Equal(roof, hit.Object);
        Assert.Equal(44.5f, hit.Distance, 1e-4f);
        Assert.Equal(-Axes.Up, hit.Normal);
    }

    [Fact]
    public void EveryBoxOfAnObjectFollowsItsMovesAndThoseOfItsParentUntilDestroyed()
    {
        var scene = PhysicsScene.Create();
        var rig = scene.CreateObject("rig");
        var body = scene.CreateObject("body", rig.Transform);
        body.AddComponent(new BoxCollider());
        body.AddComponent(new BoxCollider { Center = new Vector3(0f, 0f, 4f) });
        var down = -Axes.Up;

        rig.Transform.Position = new Vector3(20f, 0f, 0f);
        body.Transform.LocalPosition = new Vector3(0f, 0f, 1f);

        Assert.False(scene.Physics.Raycast(new Ray(new(0f, 5f, 0f), down), 10f).Hit);
        Assert.Same(body, scene.Physics.Raycast(new Ray(new(20f, 5f, 1f), down), 10f).Object);
        Assert.Same(body, scene.Physics.Raycast(new Ray(new(20f, 5f, 5f), down), 10f).Object);

        body.Destroy();
        rig.Transform.Position = Vector3.Zero;

        Assert.Equal(0, scene.Physics.ColliderCount);
        Assert.False(scene.Physics.Raycast(new Ray(new(0f, 5f, 1f), down), 10f).Hit);
    }

    public static TheoryData<Vector3, Vector3, Vector3?, Vector3, float> FacePlaneRays => new()
    {
        // origin, direction, block struck (none for a miss), normal, distance; over a floor of blocks at y = 0
        // In the plane x = 0.5 between two columns: the block on the positive side.
        { new(0.5f, 3f, 0f), -Axes.Up, new(1f, 0f, 0f), Axes.Up, 2.5f },
        { new(0.5f, 0f, -5f), Vector3.UnitZ, new(1f, 0f, -2f), -Vector3.UnitZ, 2.5f },
        { new(0.5f, 0f, 5f), -Vector3.UnitZ, new(1f, 0f, 2f), Vector3.UnitZ, 2.5f },
        { new(-5f, 0f, -0.5f), Vector3.UnitX, new(-2f, 0f, 0f), -Vector3.UnitX, 2.5f },
        // Along the edge line x = 0.5, z = 0.5: the block above it on both axes.
        { new(0.5f, 3f, 0.5f), -Axes.Up, new(1f, 0f, 1f), Axes.Up, 2.5f },
        // Diagonal within the plane.
        { new(0.5f, 3f, -3.2f), new(0f, -1f, 1f), new(1f, 0f, -1f), Axes.Up, 2.5f * MathF.Sqrt(2f) },
        // Starting on the face shared by two blocks, so inside the upper one.
        { new(0.5f, 0f, 0f), Vector3.UnitZ, new(1f, 0f, 0f), -Vector3.UnitZ, 0f },
        // The plane of an upper face belongs to the cell beyond it: skimming the floor's top or its last column misses.
        { new(0f, 0.5f, -5f), Vector3.UnitZ, null, default, 0f },
        { new(2.5f, 3f, 0f), -Axes.Up, null, default, 0f },
    };

    [Theory]
    [MemberData(nameof(FacePlaneRays))]
    public void ARayInAFacePlaneRunsAlongTheBlockAboveThePlane(Vector3 origin, Vector3 direction, Vector3? block, Vector3 normal, float distance)
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 2);

        var hit = scene.Physics.Raycast(new Ray(origin, direction), 10f);

        Assert.Equal(block.HasValue, hit.Hit);
        if (block is { } position)
        {
            Assert.Equal(position, hit.Object!.Transform.Position);
            Assert.Equal(normal, hit.Normal);
            Assert.Equal(distance, hit.Distance, 1e-4f);
        }
    }

    [Fact]
    public void TheCellWalkFindsWhatTestingEveryBoxFinds()
    {
        var (scene, boxes) = RandomBoxes(150);

        SeededSample.Run(RayGen, 4000, ray => AssertTheWalkAgrees(scene, boxes, ray.Origin, ray.Direction));
    }

    public static TheoryData<Vector3, Vector3> RaysThatOnceFailed => new()
    {
        // Across an edge, where rounding once stepped past the cell of a box the ray clips.
        { new(3.8423522f, 4.155E-17f, 1f), new(-0.97859997f, -0.33333334f, -1f) },
        { new(4.188E-08f, 0f, -1f), new(0.6923077f, -1f, 0.13446999f) },
        { new(0f, -7.8950003E-32f, -6.4669997E-16f), new(1f, -0.2f, 2.777E-05f) },
        { new(-5.067E-14f, 0f, -5f), new(9.27E-18f, 0.33333334f, 1f) },
    };

    [Theory]
    [MemberData(nameof(RaysThatOnceFailed))]
    public void TheCellWalkAgreesOnRaysThatOnceFailed(Vector3 origin, Vector3 direction)
    {
        var (scene, boxes) = RandomBoxes(150);

        AssertTheWalkAgrees(scene, boxes, origin, direction);
    }

    [Fact]
    public void ASphereCastStopsWhereTheSphereFirstTouches()
    {
        var (scene, boxes) = RandomBoxes(80);

        SeededSample.Run(SphereGen, 400, cast => AssertTheSphereStopsAtFirstTouch(scene, boxes, cast.Origin, cast.Direction, cast.Radius));
    }

    public static TheoryData<Vector3, Vector3, float> SpheresThatOnceFailed => new()
    {
        // Seen failing only while other threads cast in the same world: queries share a gather buffer.
        { new(-6.116E-22f, -6f, -0.010416667f), new(0f, 0.5217391f, -0.8769858f), 0.62903225f },
        { new(3f, -3f, 0f), new(-0.4769473f, -0.44153094f, 8.981E-13f), 0.5908033f },
        { new(-0.018867925f, -5.009672f, 4.7821865f), new(-0.55472994f, -7.652E-07f, 0f), 0.3951498f },
    };

    [Theory]
    [MemberData(nameof(SpheresThatOnceFailed))]
    public void ASphereCastAgreesOnCastsThatOnceFailed(Vector3 origin, Vector3 direction, float radius)
    {
        var (scene, boxes) = RandomBoxes(80);

        AssertTheSphereStopsAtFirstTouch(scene, boxes, origin, direction, radius);
    }

    [Fact]
    public void ASphereCastFromAboveAFloorLandsOnItsTop()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 2);

        // The grounded test: from head height down by the height, as wide as the capsule.
        var hit = scene.Physics.SphereCast(new Vector3(0.2f, 0.7f + 1.8f, 0f), -Axes.Up, 0.3f, 1.8f);

        Assert.True(hit.Hit);
        Assert.Equal(1.7f, hit.Distance, 1e-4f);
        Assert.Equal(Axes.Up, hit.Normal);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0.5f, 0f), hit.Point) < 1e-4f);
        Assert.False(scene.Physics.SphereCast(new Vector3(0.2f, 0.7f + 1.8f, 0f), -Axes.Up, 0.3f, 1.6f).Hit);
    }

    [Fact]
    public void ASphereCastIgnoresABoxItStartsIn()
    {
        var scene = PhysicsScene.Create();
        scene.Block(0, 3, 0);
        var below = scene.Block(0, 0, 0);

        var hit = scene.Physics.SphereCast(new Vector3(0f, 3.6f, 0f), -Axes.Up, 0.3f, 10f);

        Assert.Equal(below, hit.Object);
        Assert.Equal(3.6f - 0.3f - 0.5f, hit.Distance, 1e-4f);
    }

    [Theory]
    // Centre path 0.3 above the top face: it meets the rounded edge at x = -0.9, not the grown box at -1.
    [InlineData(0.8f, 0f, true, 2.1f)]
    // Past the corner by 0.45 on y and z: the grown box is crossed, the rounded corner is not.
    [InlineData(0.95f, 0.95f, false, 0f)]
    // Past the edge by 0.3 on y and z, closer than the radius: it meets the corner's sphere, x = -0.5 - sqrt(0.07).
    [InlineData(0.8f, 0.8f, true, 2.235425f)]
    public void ASphereCastMeetsRoundedEdgesExactly(float y, float z, bool expected, float distance)
    {
        var scene = PhysicsScene.Create();
        scene.Block(0, 0, 0);

        var hit = scene.Physics.SphereCast(new Vector3(-3f, y, z), Vector3.UnitX, 0.5f, 10f);

        Assert.Equal(expected, hit.Hit);
        if (expected)
        {
            Assert.Equal(distance, hit.Distance, 1e-4f);
            var centre = new Vector3(-3f + hit.Distance, y, z);
            Assert.Equal(0.5f, Vector3.Distance(centre, hit.Point), 1e-4f);
            Assert.Equal(Vector3.Clamp(centre, new Vector3(-0.5f), new Vector3(0.5f)), hit.Point);
        }
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 1.5f, 1.5f, 1.5f, false)]
    [InlineData(0.49f, -0.5f, -0.5f, 1f, 0.5f, 0.5f, true)]
    [InlineData(5f, 5f, 5f, 6f, 6f, 6f, false)]
    public void OverlapsBoxCountsInsidesNotTouchingFaces(float x0, float y0, float z0, float x1, float y1, float z1, bool expected)
    {
        var scene = PhysicsScene.Create();
        scene.Block(0, 0, 0);

        Assert.Equal(expected, scene.Physics.OverlapsBox(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    // Coordinates and directions that favour the planes, edges and axes where rounding bites.
    private static readonly Gen<float> Coordinate = Gen.Frequency((3, Gen.Float[-9f, 9f]), (1, Gen.Int[-9, 8].Select(i => i + 0.5f)), (1, Gen.Int[-9, 9].Select(i => (float)i)));
    private static readonly Gen<float> Component = Gen.Frequency((3, Gen.Float[-1f, 1f]), (1, Gen.OneOf(0f, 1f, -1f)));
    private static readonly Gen<Vector3> Point = Gen.Select(Coordinate, Coordinate, Coordinate, (x, y, z) => new Vector3(x, y, z));
    private static readonly Gen<Vector3> Heading = Gen.Select(Component, Component, Component, (x, y, z) => new Vector3(x, y, z)).Where(d => d.LengthSquared() > 0.01f);
    private static readonly Gen<(Vector3 Origin, Vector3 Direction)> RayGen = Gen.Select(Point, Heading);
    private static readonly Gen<(Vector3 Origin, Vector3 Direction, float Radius)> SphereGen = Gen.Select(Point, Heading, Gen.Float[0.05f, 0.8f]);

    // The walk against testing every box exactly, the same per-box rule on both sides.
    private static void AssertTheWalkAgrees(Scene scene, List<BoxCollider> boxes, Vector3 origin, Vector3 direction)
    {
        var ray = new Ray(origin, direction);
        var hit = scene.Physics.Raycast(ray, 12f);
        var expected = boxes
            .Select(b => BoxMath.Ray(ray.Origin, ray.Direction, b.Bounds, 12f, out var t, out _) ? t : float.PositiveInfinity)
            .Min();
        Assert.Equal(!float.IsPositiveInfinity(expected), hit.Hit);
        if (hit.Hit)
        {
            Assert.Equal(expected, hit.Distance, 1e-4f);
        }
    }

    private static void AssertTheSphereStopsAtFirstTouch(Scene scene, List<BoxCollider> boxes, Vector3 origin, Vector3 heading, float radius)
    {
        var direction = Vector3.Normalize(heading);
        var hit = scene.Physics.SphereCast(origin, direction, radius, 10f);
        var end = hit.Hit ? hit.Distance : 10f;

        // Sampled along the path, the sphere meets none of the boxes ahead (and within reach) before it stops...
        foreach (var box in boxes.Where(b => Gap(origin, b) >= radius && Gap(origin, b) <= end + radius))
        {
            // The gap shrinks no faster than the centre moves, so a wide gap is skipped at once.
            for (var t = 0f; t < end - 0.002f;)
            {
                var gap = Gap(origin + (direction * t), box);
                if (gap < radius - 1e-4f)
                {
                    Assert.Fail("the sphere passes into " + box.Bounds + " at " + t);
                }

                t += MathF.Max(0.01f, gap - radius);
            }
        }

        // ...and where it stops it touches the box it reports.
        if (hit.Hit)
        {
            Assert.Equal(radius, Gap(origin + (direction * hit.Distance), hit.Object!.GetRequiredComponent<BoxCollider>()), 1e-3f);
        }
    }

    // Unit blocks on a grid and a few boxes of other sizes off it.
    private static (Scene Scene, List<BoxCollider> Boxes) RandomBoxes(int blocks)
    {
        var scene = PhysicsScene.Create();
        var random = new Random(7);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < blocks; i++)
        {
            var block = scene.Block(random.Next(-6, 7), random.Next(-6, 7), random.Next(-6, 7));
            boxes.Add(block.GetRequiredComponent<BoxCollider>());
        }

        for (var i = 0; i < 10; i++)
        {
            var odd = scene.CreateObject("odd");
            odd.Transform.Position = new Vector3(random.Next(-6, 7), random.Next(-6, 7), random.Next(-6, 7)) * 0.9f;
            boxes.Add(odd.AddComponent(new BoxCollider { Size = new Vector3(0.3f + random.NextSingle(), 0.2f + (2 * random.NextSingle()), 0.4f) }));
        }

        return (scene, boxes);
    }

    private static float Gap(Vector3 point, BoxCollider box) => Vector3.Distance(point, Vector3.Clamp(point, box.Bounds.Min, box.Bounds.Max));

    // A few blocks along the axes, one on a diagonal behind a gap, one at (3, 0, 0) to start in.
    private static Scene Scatter()
    {
        var scene = PhysicsScene.Create();
        scene.Block(0, 1, 0);
        scene.Block(-2, 0, 0);
        scene.Block(0, 0, 3);
        scene.Block(2, 2, 0);
        scene.Block(3, 0, 0);
        return scene;
    }
}

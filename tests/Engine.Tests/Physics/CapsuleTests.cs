/*
 * Drives a character capsule through block scenes and checks where Move stops it and which
 * collision flags it reports. Each test builds a new PhysicsScene, places a capsule by its feet,
 * moves it and reads the feet back. Blocks are unit cubes centred on whole coordinates, so one at
 * y = 0 has its top at 0.5; the capsule is 0.3 in radius and 1.8 high. The last test uses random
 * scenes and asks only that no move ends inside a box.
 */
using System.Numerics;
using CsCheck;

namespace Cubestead.Engine.Tests.Physics;

public sealed class CapsuleTests
{
    /// <summary>
    /// A stop is accepted from the face itself to two skins short of it, so the ranges below follow
    /// the world's own constant.
    /// </summary>
    private const float Skin = PhysicsWorld.Skin;

    /// <summary>
    /// At 1/3 the first move runs from 40 to -26.7, wholly past the floor, so a check of the end
    /// position alone would miss it. At 1/60 a move is 3.3 units and the floor is met on the
    /// twelfth; the later moves press on a capsule at rest.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 3f)]
    public void AFastFallStopsOnAOneBlockFloor(float frameTime)
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 2);
        var capsule = scene.Capsule(new Vector3(0.2f, 40f, -0.3f));

        for (var frame = 0; frame < 30; frame++)
        {
            capsule.Move(new Vector3(0f, -200f * frameTime, 0f));
        }

        Assert.Equal(CollisionFlags.Below, capsule.CollisionFlags);
        Assert.InRange(capsule.Feet().Y, 0.5f, 0.5f + (2 * Skin));
        // Exact equality: a straight fall must not shift the capsule sideways at all.
        Assert.Equal(new Vector2(0.2f, -0.3f), new Vector2(capsule.Feet().X, capsule.Feet().Z));
    }

    [Fact]
    public void StandingOnAFloorReportsBelowAlone()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 2);
        var capsule = scene.Capsule(new Vector3(0f, 3f, 0f));
        capsule.Move(new Vector3(0f, -5f, 0f));
        var rest = capsule.Feet();

        for (var frame = 0; frame < 10; frame++)
        {
            Assert.Equal(CollisionFlags.Below, capsule.Move(new Vector3(0f, -9.81f / 60f, 0f)));
        }

        // Ten pushes of 0.1635 must neither sink the capsule nor let it creep upwards.
        Assert.Equal(rest.Y, capsule.Feet().Y, 1e-5f);
        // The flags describe this move alone, so one that rises freely no longer reports Below.
        Assert.Equal(CollisionFlags.None, capsule.Move(new Vector3(0f, 0.5f, 0f)));
    }

    [Fact]
    public void FallingAlongAWallReportsSidesAndBelowAndSlidesOn()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 3);
        for (var y = 1; y <= 3; y++)
        {
            for (var z = -3; z <= 3; z++)
            {
                scene.Block(2, y, z);
            }
        }

        var capsule = scene.Capsule(new Vector3(1f, 1.2f, 0f));
        // The wall's face is at 1.5 and the capsule's side at 1.3, so 0.2 of the 0.5 in x is free,
        // and 0.7 of the 1 downwards. The z part must survive whole, even across the seam between
        // wall blocks at z = 0.5.
        var flags = capsule.Move(new Vector3(0.5f, -1f, 0.75f));

        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        var feet = capsule.Feet();
        Assert.InRange(feet.X + 0.3f, 1.5f - (2 * Skin), 1.5f);
        Assert.InRange(feet.Y, 0.5f, 0.5f + (2 * Skin));
        Assert.Equal(0.75f, feet.Z, 1e-5f);
    }

    [Fact]
    public void AOneBlockStepStopsTheCapsuleWithoutClimbing()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 3);
        scene.Block(2, 1, 0);
        var capsule = scene.Capsule(new Vector3(0f, 0.5f + Skin, 0f));

        // The block's near face is at 1.5, so the feet stop near x = 1.2. The small downward part
        // is what brings the floor into the flags.
        var flags = capsule.Move(new Vector3(3f, -0.01f, 0f));

        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.InRange(capsule.Feet().X + 0.3f, 1.5f - (2 * Skin), 1.5f);
        Assert.InRange(capsule.Feet().Y, 0.5f, 0.5f + (2 * Skin));
    }

    [Fact]
    public void AJumpUnderACeilingStopsWithAbove()
    {
        var scene = PhysicsScene.Create();
        scene.Block(0, 3, 0);
        var capsule = scene.Capsule(new Vector3(0f, 0.5f, 0f));

        // The head starts at 2.3 and the block's underside is at 2.5, which leaves 0.2 of the 4
        // units asked for.
        Assert.Equal(CollisionFlags.Above, capsule.Move(new Vector3(0f, 4f, 0f)));
        Assert.InRange(capsule.Feet().Y + 1.8f, 2.5f - (2 * Skin), 2.5f);
    }

    [Fact]
    public void AMoveStartsFromAPositionTheGameSetDirectly()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 1);
        scene.Floor(10, 1);
        var capsule = scene.Capsule(new Vector3(0f, 5f, 0f));
        capsule.Move(new Vector3(0f, -10f, 0f));

        // If Move kept its own record of the position, it would start from the lower floor and not
        // land on the upper one, whose top is at 10.5.
        capsule.Transform.Position = new Vector3(0f, 20f, 0f);
        capsule.Move(new Vector3(0f, -30f, 0f));

        Assert.InRange(capsule.Feet().Y, 10.5f, 10.5f + (2 * Skin));
    }

    [Fact]
    public void DestroyedBoxesStopNothingButHiddenOnesStillDo()
    {
        var scene = PhysicsScene.Create();
        var hidden = scene.Block(0, 0, 0);
        hidden.SetActive(false);
        var destroyed = scene.Block(0, 5, 0);
        destroyed.Destroy();
        var capsule = scene.Capsule(new Vector3(0f, 7f, 0f));

        // The fall passes y = 5, where the destroyed box was, and lands on the hidden one, which
        // is also the one collider still counted.
        Assert.Equal(CollisionFlags.Below, capsule.Move(new Vector3(0f, -10f, 0f)));
        Assert.InRange(capsule.Feet().Y, 0.5f, 0.5f + (2 * Skin));
        Assert.Equal(1, scene.Physics.ColliderCount);
    }

    [Fact]
    public void ABoxThatIsNotSolidLetsTheCapsuleThroughButNotTheRay()
    {
        var scene = PhysicsScene.Create();
        scene.Floor(0, 2);
        var plant = scene.Block(1, 1, 0);
        plant.GetRequiredComponent<BoxCollider>().Solid = false;
        var capsule = scene.Capsule(new Vector3(-1f, 0.5f + Skin, 0f));

        Assert.Equal(CollisionFlags.None, capsule.Move(new Vector3(3f, 0f, 0f)));
        Assert.Equal(2f, capsule.Feet().X, 1e-5f);
        // OverlapsBox skips boxes that are not solid, as Move does: this region lies wholly within
        // the plant, yet the answer is false.
        Assert.False(scene.Physics.OverlapsBox(new Vector3(0.6f, 0.6f, -0.4f), new Vector3(1.4f, 1.4f, 0.4f)));
        Assert.Same(plant, scene.Physics.Raycast(new Ray(new Vector3(-2f, 1f, 0f), Vector3.UnitX), 10f).Object);
    }

    [Fact]
    public void ACapsuleCaughtInsideABoxCanWalkOut()
    {
        var scene = PhysicsScene.Create();
        var capsule = scene.Capsule(new Vector3(0f, 0f, 0f));
        scene.Block(0, 1, 0);

        // A box the capsule already overlaps does not hold it back: the body spans y 0 to 1.8 and
        // the block 0.5 to 1.5.
        Assert.Equal(CollisionFlags.None, capsule.Move(new Vector3(2f, 0f, 0f)));
        Assert.Equal(2f, capsule.Feet().X, 1e-5f);
    }

    [Fact]
    public void BoxesOfAnySizeAndOffsetCollide()
    {
        var scene = PhysicsScene.Create();
        // A wide ground slab covers too many cells to be indexed cell by cell.
        var ground = scene.CreateObject("ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f) });
        var ledge = scene.CreateObject("ledge");
        ledge.Transform.Position = new Vector3(3f, 0f, 0f);
        // Center is an offset from the object and Size the full extent, so x starts at 3 - 0.25 =
        // 2.75 and y runs from 0.5 to 2: the ledge stands on the slab.
        ledge.AddComponent(new BoxCollider { Center = new Vector3(0f, 1.25f, 0f), Size = new Vector3(0.5f, 1.5f, 3f) });
        var capsule = scene.Capsule(new Vector3(0f, 10f, 0f));

        Assert.Equal(CollisionFlags.Below, capsule.Move(new Vector3(0f, -20f, 0f)));
        Assert.InRange(capsule.Feet().Y, 0.5f, 0.5f + (2 * Skin));
        Assert.Equal(CollisionFlags.Sides, capsule.Move(new Vector3(5f, 0f, 0f)));
        Assert.InRange(capsule.Feet().X + 0.3f, 2.75f - (2 * Skin), 2.75f);
    }

    [Fact]
    public void ABoxThatMovesIsFoundWhereItIsNow()
    {
        var scene = PhysicsScene.Create();
        var block = scene.CreateObject("late");
        block.AddComponent(new BoxCollider());
        // Moved after the collider was added at the origin, so a stale entry there would stop the
        // fall at 0.5 instead of -19.5.
        block.Transform.Position = new Vector3(0f, -20f, 0f);
        var capsule = scene.Capsule(new Vector3(0f, 1f, 0f));

        capsule.Move(new Vector3(0f, -30f, 0f));

        Assert.InRange(capsule.Feet().Y, -19.5f, -19.5f + (2 * Skin));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ANonFiniteMoveIsRefusedAndLeavesTheCapsuleWhereItWas(float bad)
    {
        var scene = PhysicsScene.Create();
        var capsule = scene.Capsule(new Vector3(1f, 2f, 3f));

        // The refusal must come before any change, as the position is compared exactly afterwards.
        Assert.Throws<ArgumentException>(() => capsule.Move(new Vector3(0f, bad, 0f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), capsule.Feet());
    }

    [Fact]
    public void NoMoveEverEndsInsideABox()
    {
        // The seed is part of the sample, so the generated values alone fix the block layout and a
        // failing sample can be rebuilt.
        var gen = Gen.Select(
            Gen.Float[-3f, 3f].Array[3],
            Gen.Float[-60f, 60f].Array[3],
            Gen.Int[0, 1 << 20]);
        SeededSample.Run(gen, 300, sample =>
        {
            var (start, push, seed) = sample;
            var scene = PhysicsScene.Create();
            var random = new Random(seed);
            for (var i = 0; i < 40; i++)
            {
                scene.Block(random.Next(-4, 5), random.Next(-4, 5), random.Next(-4, 5));
            }

            var capsule = scene.Capsule(new Vector3(start[0], start[1], start[2]));
            // A capsule caught in a box may move through it, so a sample that starts that way
            // proves nothing and is skipped.
            if (Overlapping(scene, capsule))
            {
                return;
            }

            for (var step = 0; step < 4; step++)
            {
                // Each push starts where the last one ended and is shorter: 60 becomes 30, 20 and
                // 15.
                capsule.Move(new Vector3(push[0], push[1], push[2]) / (step + 1));
                Assert.False(Overlapping(scene, capsule), "move " + step + " ends inside a box at " + capsule.Feet());
            }
        });
    }

    /// <summary>
    /// Uses the capsule's bounding box. Touching faces do not count as overlap, so resting against
    /// a block passes.
    /// </summary>
    private static bool Overlapping(Scene scene, CharacterCapsule capsule) =>
        scene.Physics.OverlapsBox(capsule.Bounds.Min, capsule.Bounds.Max);
}

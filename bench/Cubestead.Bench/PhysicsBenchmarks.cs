using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cubestead.Engine;

namespace Cubestead.Bench;

/// <summary>A walking capsule and a reach-long ray among 30,000 block colliders.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsBenchmarks
{
    private const int Half = 80;

    private readonly Ray[] rays = new Ray[64];
    private Scene scene = null!;
    private CharacterCapsule capsule = null!;
    private float heading;
    private int nextRay;
    private Scene churn = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = NewScene();
        Terrain(scene);
        var body = scene.CreateObject("player");
        body.Transform.Position = new Vector3(0.2f, 30f, 0.3f);
        capsule = body.AddComponent(new CharacterCapsule());
        capsule.Move(new Vector3(0f, -40f, 0f));

        churn = NewScene();
        MakeAndDestroy(churn, withColliders: true);

        var random = new Random(11);
        for (var i = 0; i < rays.Length; i++)
        {
            var eye = new Vector3(random.Next(-60, 60), 0f, random.Next(-60, 60));
            eye.Y = Height((int)eye.X, (int)eye.Z) + 2.1f;
            var direction = new Vector3(random.NextSingle() - 0.5f, -0.2f - (0.6f * random.NextSingle()), random.NextSingle() - 0.5f);
            rays[i] = new Ray(eye, direction);
        }
    }

    /// <summary>One frame of walking in a wide circle with gravity, against ground, ledges and walls.</summary>
    [Benchmark]
    public CollisionFlags MoveWalking()
    {
        heading += 0.004f;
        var feet = capsule.Transform.Position;
        if (MathF.Abs(feet.X) > 60f || MathF.Abs(feet.Z) > 60f)
        {
            capsule.Transform.Position = new Vector3(0.2f, Height(0, 0) + 1f, 0.3f);
        }

        var step = 5f / 60f;
        return capsule.Move(new Vector3(MathF.Cos(heading) * step, -0.2f, MathF.Sin(heading) * step));
    }

    [Benchmark]
    public float Raycast5()
    {
        var ray = rays[nextRay++ & (rays.Length - 1)];
        return scene.Physics.Raycast(ray, 5f).Distance;
    }

    /// <summary>A player's grounded test: head height down by the height.</summary>
    [Benchmark]
    public bool SphereCastGrounded()
    {
        var feet = capsule.Transform.Position;
        return scene.Physics.SphereCast(feet + new Vector3(0f, capsule.Height, 0f), -Axes.Up, capsule.Radius, capsule.Height).Hit;
    }

    /// <summary>
    /// Making and destroying 30,000 block objects with colliders, under chunk groups, in a
    /// scene that has done so before (as a world scene does while chunks come and go).
    /// </summary>
    [Benchmark]
    public int AddAndRemoveThirtyThousand() => MakeAndDestroy(churn, withColliders: true);

    /// <summary>The same without colliders: the difference is what the physics costs.</summary>
    [Benchmark]
    public int AddAndRemoveThirtyThousandObjectsOnly() => MakeAndDestroy(churn, withColliders: false);

    private static int MakeAndDestroy(Scene temporary, bool withColliders)
    {
        // Blocks live under chunk group objects, which unloading destroys whole.
        var groups = new SceneObject[30];
        for (var g = 0; g < groups.Length; g++)
        {
            groups[g] = temporary.CreateObject("chunk");
            for (var i = 0; i < 1000; i++)
            {
                var block = temporary.CreateObject("b", groups[g].Transform);
                block.Transform.Position = new Vector3(i % 16, g, i / 16);
                if (withColliders)
                {
                    block.AddComponent(new BoxCollider());
                }
            }
        }

        var count = temporary.Physics.ColliderCount;
        foreach (var group in groups)
        {
            group.Destroy();
        }

        return count + temporary.Physics.ColliderCount;
    }

    // A rolling surface of 161 x 161 columns, one block each, plus two walls: 30,107 blocks.
    private static void Terrain(Scene target)
    {
        for (var x = -Half; x <= Half; x++)
        {
            for (var z = -Half; z <= Half; z++)
            {
                Block(target, x, Height(x, z), z);
            }
        }

        for (var i = -Half; i <= Half; i++)
        {
            for (var y = 1; y <= 13; y++)
            {
                Block(target, i, Height(i, 40) + y, 40);
                Block(target, -40, Height(-40, i) + y, i);
            }
        }
    }

    private static int Height(int x, int z) => 20 + (int)(3f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.11f));

    private static void Block(Scene target, int x, int y, int z)
    {
        var block = target.CreateObject("block");
        block.Tag = "Block";
        block.Transform.Position = new Vector3(x, y, z);
        block.AddComponent(new BoxCollider());
    }

    private static Scene NewScene()
    {
        // Physics never touches the disk; the folder only satisfies the services.
        var folder = Path.Combine(Path.GetTempPath(), "cubestead-bench");
        var services = new Services(new Log(), new DataFolder(folder), new PackagedFiles(folder), new RealFileSystem(), new HeadlessPlatform());
        return new Host(services, [new SceneDefinition("Physics", _ => { })]).LoadNow("Physics");
    }
}

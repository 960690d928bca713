using System.Numerics;

namespace Cubestead.Engine.Tests.Physics;

/// <summary>An empty scene on a headless host, with helpers to put blocks and a capsule in it.</summary>
internal static class PhysicsScene
{
    public static Scene Create()
    {
        // Physics never touches the disk; the folders are only there to satisfy the services.
        var unused = Path.Combine(Path.GetTempPath(), "cubestead-physics-tests");
        var services = new Services(new Log(), new DataFolder(unused), new PackagedFiles(unused), new RealFileSystem(), new HeadlessPlatform());
        return new Host(services, [new SceneDefinition("T", _ => { })]).LoadNow("T");
    }

    public static SceneObject Block(this Scene scene, int x, int y, int z, string tag = "Block")
    {
        var block = scene.CreateObject("block");
        block.Tag = tag;
        block.Transform.Position = new Vector3(x, y, z);
        block.AddComponent(new BoxCollider());
        return block;
    }

    /// <summary>A square of blocks at height y, from -half to half on x and z.</summary>
    public static void Floor(this Scene scene, int y, int half)
    {
        for (var x = -half; x <= half; x++)
        {
            for (var z = -half; z <= half; z++)
            {
                scene.Block(x, y, z);
            }
        }
    }

    public static CharacterCapsule Capsule(this Scene scene, Vector3 feet)
    {
        var body = scene.CreateObject("player");
        body.Transform.Position = feet;
        return body.AddComponent(new CharacterCapsule { Height = 1.8f, Radius = 0.3f });
    }

    public static Vector3 Feet(this CharacterCapsule capsule) => capsule.Transform.Position;
}

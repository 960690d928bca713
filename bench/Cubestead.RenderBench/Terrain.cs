using System.Numerics;
using Cubestead.Engine;
using Cubestead.Scenes;

namespace Cubestead.RenderBench;

/// <summary>
/// A synthetic world like the game's: a noise heightfield whose surface blocks and exposed
/// sides are block objects, one cube group per 16 x 16 chunk, over the chunk window that the
/// game loads for a view distance.
/// </summary>
internal sealed class Terrain : IOpacity
{
    public const int ChunkSize = 16;

    public static int Height(int x, int z) =>
        (int)MathF.Floor(64f + (14f * SimplexNoise.SimplexNoise.noise2D(x / 90f, z / 90f)) + (4f * SimplexNoise.SimplexNoise.noise2D(x / 23f, z / 23f)));

    public bool IsOpaque(int x, int y, int z) => y >= 0 && y <= Height(x, z);

    public static int Blocks { get; private set; }

    /// <summary>Builds the world around a point and returns the camera's object.</summary>
    public static SceneObject Build(Scene scene, Vector2 centre, float viewDistance)
    {
        var terrain = new Terrain();
        scene.CreateObject("World").AddComponent(new RenderSettings(terrain, BlockAtlas.Build()) { FogDistance = viewDistance, ShowCrosshair = true });
        var (c0, c1) = Window(centre.X, viewDistance);
        var (d0, d1) = Window(centre.Y, viewDistance);
        Blocks = 0;
        for (var cx = c0; cx <= c1; cx++)
        {
            for (var cz = d0; cz <= d1; cz++)
            {
                var group = scene.CreateObject("Chunk");
                group.AddComponent(new CubeMeshGroup());
                terrain.Fill(scene, group.Transform, cx, cz);
            }
        }

        var camera = scene.CreateObject("Main Camera");
        var x = (int)centre.X;
        var z = (int)centre.Y;
        camera.Transform.Position = new Vector3(centre.X, Height(x, z) + 2.6f, centre.Y);
        camera.AddComponent(new Camera { FarPlane = 1000f });
        return camera;
    }

    // The chunk window the game loads: from the chunk holding p - d to the one after p + d.
    private static (int, int) Window(float p, float d)
    {
        var low = (int)MathF.Floor((p - d) / ChunkSize);
        var high = (p + d) / ChunkSize;
        return (low, MathF.Floor(high) == high ? (int)high : (int)MathF.Floor(high) + 1);
    }

    private void Fill(Scene scene, Transform group, int cx, int cz)
    {
        for (var x = cx * ChunkSize; x < (cx + 1) * ChunkSize; x++)
        {
            for (var z = cz * ChunkSize; z < (cz + 1) * ChunkSize; z++)
            {
                var top = Height(x, z);
                for (var y = top; y >= 0 && TouchesAir(x, y, z); y--)
                {
                    var block = scene.CreateObject("Block", group);
                    block.Transform.Position = new Vector3(x, y, z);
                    block.AddComponent(new CubeLook(y == top ? 2 : y > top - 3 ? 1 : 0));
                    Blocks++;
                }
            }
        }
    }

    private bool TouchesAir(int x, int y, int z) =>
        !IsOpaque(x, y + 1, z) || !IsOpaque(x + 1, y, z) || !IsOpaque(x - 1, y, z) || !IsOpaque(x, y, z + 1) || !IsOpaque(x, y, z - 1);
}

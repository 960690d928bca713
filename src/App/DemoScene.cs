/*
 * Generates a block landscape from one height formula and lets the user fly over it. Build makes a
 * single HillField and shares it with the render settings, the block loop and DemoFlight, so
 * drawing, placement and aiming agree on which cells are solid. The terrain is not stored:
 * HillField computes every answer from the coordinates. On each update DemoFlight turns and moves
 * the camera, then writes the aimed cell back into the render settings.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Scenes;

namespace Cubestead.App;

/// <summary>
/// TEMPORARY demo world for the scene "Game", until the game's own is wired into Program: a 128 x 128
/// field of hills in 16 x 16 chunk groups, a camera that flies (Escape captures the mouse,
/// W A S D move, Space and Shift rise and sink) and render settings. Delete this file then.
/// </summary>
internal static class DemoScene
{
    /// <summary>
    /// Keep this a multiple of Chunk: Build divides them as integers (128 / 16 = 8 groups a side),
    /// so a remainder would be solid to IsOpaque yet get no blocks.
    /// </summary>
    private const int Size = 128;
    private const int Chunk = 16;

    public static SceneDefinition Definition(string name) => new(name, Build);

    private static void Build(Scene scene)
    {
        var field = new HillField();
        var world = scene.CreateObject("World");
        var settings = world.AddComponent(new RenderSettings(field, BlockAtlas.Build()) { FogDistance = 80f, ShowCrosshair = true });
        for (var cx = 0; cx < Size / Chunk; cx++)
        {
            for (var cz = 0; cz < Size / Chunk; cz++)
            {
                var group = scene.CreateObject("Chunk(" + cx + "," + cz + ")");
                group.Tag = "Chunk";
                group.AddComponent(new CubeMeshGroup());
                AddBlocks(scene, field, group.Transform, cx, cz);
            }
        }

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(64f, 42f, -12f);
        camera.Transform.LocalEulerAngles = new Vector3(22f, 0f, 0f);
        camera.AddComponent(new Camera { FarPlane = 400f });
        camera.AddComponent(new DemoFlight(settings, field));
    }

    private static void AddBlocks(Scene scene, HillField field, Transform group, int cx, int cz)
    {
        for (var x = cx * Chunk; x < (cx + 1) * Chunk; x++)
        {
            for (var z = cz * Chunk; z < (cz + 1) * Chunk; z++)
            {
                var top = field.Height(x, z);
                for (var y = top; y >= 0; y--)
                {
                    // The first buried cell ends the column: its side neighbours reach at least
                    // this high, so all cells below are buried too. Columns on the field's edge
                    // have air beside them and are built down to y = 0.
                    if (!field.TouchesAir(x, y, z))
                    {
                        break;
                    }

                    var block = scene.CreateObject("(" + x + "," + y + "," + z + ")", group);
                    block.Tag = "Block";
                    block.Transform.Position = new Vector3(x, y, z);
                    block.AddComponent(new CubeLook(field.Look(x, y, z)));
                }
            }
        }
    }

    /// <summary>Rolling hills with sandy hollows: solid up to the height of each column.</summary>
    private sealed class HillField : IOpacity
    {
        /// <summary>
        /// The waves shift the base of 20 by at most 7 + 3, so heights stay within 10 to 30 and no
        /// column is empty.
        /// </summary>
        public int Height(int x, int z) =>
            (int)MathF.Round(20f + (7f * MathF.Sin(x * 0.09f) * MathF.Cos(z * 0.075f)) + (3f * MathF.Sin((x + (2 * z)) * 0.17f)));

        public bool IsOpaque(int x, int y, int z) => x is >= 0 and < Size && z is >= 0 and < Size && y >= 0 && y <= Height(x, z);

        /// <summary>
        /// The cell below is not checked, so the underside at y = 0 does not count as exposed.
        /// </summary>
        public bool TouchesAir(int x, int y, int z) =>
            !IsOpaque(x + 1, y, z) || !IsOpaque(x - 1, y, z) || !IsOpaque(x, y + 1, z) || !IsOpaque(x, y, z + 1) || !IsOpaque(x, y, z - 1);

        public int Look(int x, int y, int z)
        {
            var top = Height(x, z);
            // With top 20, y 20 gives 2, y 17 to 19 give 1 and deeper cells 0; with top 16, y 13
            // to 16 give 3 and deeper cells 0.
            return y == top ? (top <= 16 ? 3 : 2) : y >= top - 3 ? (top <= 16 ? 3 : 1) : 0;
        }
    }

    /// <summary>Free flight for looking at the demo world.</summary>
    private sealed class DemoFlight(RenderSettings settings, HillField field) : Behaviour
    {
        /// <summary>
        /// Matches the camera's starting angles in Build, so the first mouse movement turns the
        /// view without a jump.
        /// </summary>
        private Vector3 angles = new(22f, 0f, 0f);

        public override void Update()
        {
            if (Input.IsKeyPressed(Key.Escape))
            {
                Services.Platform.CapturePointer(!Services.Platform.PointerCaptured);
            }

            if (Services.Platform.PointerCaptured)
            {
                angles.Y += Input.MouseDelta.X * 0.15f;
                // Stopping at 89 degrees keeps the view from tipping over the vertical.
                angles.X = Math.Clamp(angles.X - (Input.MouseDelta.Y * 0.15f), -89f, 89f);
                Transform.LocalEulerAngles = angles;
            }

            var move = Vector3.Zero;
            move += Input.IsKeyDown(Key.W) ? Transform.Forward : Vector3.Zero;
            move -= Input.IsKeyDown(Key.S) ? Transform.Forward : Vector3.Zero;
            move += Input.IsKeyDown(Key.D) ? Transform.Right : Vector3.Zero;
            move -= Input.IsKeyDown(Key.A) ? Transform.Right : Vector3.Zero;
            move += Input.IsKeyDown(Key.Space) ? Vector3.UnitY : Vector3.Zero;
            move -= Input.IsKeyDown(Key.LeftShift) ? Vector3.UnitY : Vector3.Zero;
            Transform.Position += move * (12f * Clock.FrameTime);
            settings.HighlightedCell = Target();
        }

        // The first solid cell along the view, stepped finely: good enough for a demo outline.
        private (int, int, int)? Target()
        {
            var origin = Transform.Position;
            var forward = Transform.Forward;
            for (var d = 0f; d < 8f; d += 0.05f)
            {
                var p = origin + (forward * d);
                // Rounding treats a cell as centred on its whole coordinates: cell 5 spans about
                // 4.5 to 5.5.
                var (x, y, z) = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
                if (field.IsOpaque(x, y, z))
                {
                    return (x, y, z);
                }
            }

            return null;
        }
    }
}

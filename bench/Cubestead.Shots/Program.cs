using System.Diagnostics;
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Raylib;
using Cubestead.Players;
using Cubestead.Presence;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Shots;

/// <summary>
/// Screenshots of the real Game scene from fixed spots, for judging the look by eye: a new world
/// over a temporary save folder, a small wall and pit built beside the spawn, then one shot per
/// view (light, sky at noon, dusk and night, the outline on three blocks, the hand). Needs a
/// display and ImageMagick's import. Run as: Cubestead.Shots OUTPUT_FOLDER [plain], where plain
/// skips what an older build lacks (the day cycle and the hand), so both builds shoot the same spots;
/// far shoots the horizon instead, from the ground and from the highest hill near the spawn, with
/// far view 512 and off; light shoots rooms, a tunnel and a house at night built beside the spawn;
/// water shoots a pool from above and from inside, and plants and a torch close up;
/// natural shoots a natural world instead: a cave, a coast from a hilltop, a
/// forest, a desert and a snowy peak.
/// </summary>
public static partial class Program
{
    private const string World = "shots";
    private const int SettleFrames = 40;

    public static int Main(string[] args)
    {
        var output = Path.GetFullPath(args.Length > 0 ? args[0] : "shots");
        var plain = args.Contains("plain");
        var horizon = args.Contains("far");
        var light = args.Contains("light");
        var water = args.Contains("water");
        var natural = args.Contains("natural");
        Directory.CreateDirectory(output);
        var root = Path.Combine(Path.GetTempPath(), "cubestead-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            CreateWorld(root, natural);
            return Shoot(root, output, plain, horizon, light, water, natural);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void CreateWorld(string root, bool natural)
    {
        var services = new Services(new Log(), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), new HeadlessPlatform());
        var host = new Host(services, [new SceneDefinition("Create", scene => scene.CreateObject("Data").AddComponent(new Data()))]);
        var data = host.LoadNow("Create").Find("Data")!.GetRequiredComponent<Data>();
        data.NewWorld(World, World, EventSystem.alea(World), natural ? WorldType.Natural : WorldType.Classic);

        host.Shutdown();
    }

    private static int Shoot(string root, string output, bool plain, bool horizon, bool light, bool water, bool natural)
    {
        var platform = new RaylibPlatform();
        var services = new Services(new Log(new StandardErrorSink()), new DataFolder(root), PackagedFiles.BesideExecutable(), new RealFileSystem(), platform);
        services.Settings.Set(EventSystem.WORLD_NAME_SETTING, World);
        // The natural shots travel; a nearer view loads each new place sooner.
        services.Settings.Set(Preferences.ViewDistanceEntry.Key, natural ? "32" : "64");
        var host = new Host(services, GameScenes.All());
        var window = new WindowHost(host, platform, new WindowOptions { VSync = false, Resizable = false });
        var steps = new Queue<(string Name, Action<Spot> Setup)>();
        Spot? spot = null;
        var wait = 0;
        (string Name, Action<Spot> Setup)? current = null;

        window.FrameDone = _ =>
        {
            var scene = host.Scene!;
            var manager = scene.Find("GameManager")?.GetComponent<GameManager>();
            var player = scene.Find(PlayerRig.PLAYER_NAME)?.GetComponent<Player>();
            if (manager is null || player is null || manager.LoadingUI.ActiveSelf)
            {
                return;
            }

            if (!manager.MouseLocked)
            {
                manager.LockMouse();
                return;
            }

            if (spot is null)
            {
                if (!player.controller.CollisionFlags.HasFlag(CollisionFlags.Below))
                {
                    return;
                }

                spot = Spot.Build(scene, player, plain);
                foreach (var step in natural ? NaturalPlan() : water ? WaterPlan() : horizon ? HorizonPlan() : light ? LightPlan() : Plan(plain))
                {
                    steps.Enqueue(step);
                }
            }

            if (current is null)
            {
                if (steps.Count == 0)
                {
                    platform.Quit();
                    return;
                }

                current = steps.Dequeue();
                current.Value.Setup(spot);
                wait = SettleFrames;
                return;
            }

            // Far tiles and the blocks of a new spot take a while to arrive: wait until both are in.
            if (--wait > 0 || ((horizon || natural) && !spot.Settled()))
            {
                return;
            }

            var file = Path.Combine(output, current.Value.Name + ".png");
            Process.Start("import", ["-window", "root", file])!.WaitForExit();
            Console.WriteLine(file);
            current = null;
        };

        return window.Run(GameScene.NAME);
    }

    private static IEnumerable<(string, Action<Spot>)> Plan(bool plain)
    {
        yield return ("light", s => s.Look(new Vector3(-4.5f, 3.2f, -4.5f), new Vector3(0f, 0f, 2f)));
        yield return ("light-side", s => s.Look(new Vector3(5.5f, 2.0f, 0.5f), new Vector3(0f, 0.5f, 3f)));
        yield return ("outline-stone", s => s.Target((int)BlockType.Stone));
        yield return ("outline-grass", s => s.Target((int)BlockType.Grass));
        yield return ("outline-sand", s => s.Target((int)BlockType.Sand));
        yield return ("noon", s => s.Gaze(0f, -14f));
        if (plain)
        {
            yield break;
        }

        yield return ("dusk", s => s.Dusk(0.735f, 262f, -6f, 14f));
        yield return ("night", s => s.Dusk(0.02f, 40f, -35f, 2f));
        yield return ("hand", s => s.Hand(null));
        yield return ("hand-stone", s => s.Hand((int)BlockType.Stone));
        yield return ("glass-wall", s => s.GlassWall());
        yield return ("placeholder", s => s.Placeholder());
    }

    // The cave first, while the chunks around the spawn are the ones loaded.
    private static IEnumerable<(string, Action<Spot>)> NaturalPlan()
    {
        yield return ("natural-cave", s => s.Visit(NaturalSpots.Cave));
        yield return ("natural-coast", s => s.Horizon(512, hill: true));
        yield return ("natural-forest", s => s.Visit((p, m) => NaturalSpots.Country(p, m, Climate.Forest, 14f, 18f)));
        yield return ("natural-desert", s => s.Visit((p, m) => NaturalSpots.Country(p, m, Climate.Desert, 8f, 12f)));
        yield return ("natural-snowy-mountain", s => s.Visit(NaturalSpots.Peak));
    }

    private static IEnumerable<(string, Action<Spot>)> HorizonPlan()
    {
        foreach (var far in new[] { 512, 0 })
        {
            var name = far == 0 ? "off" : "512";
            yield return ("far-" + name + "-ground", s => s.Horizon(far, hill: false));
            yield return ("far-" + name + "-hilltop", s => s.Horizon(far, hill: true));
        }

        yield return ("far-512-tower", s => s.Tower(512));
    }

    private static IEnumerable<(string, Action<Spot>)> WaterPlan()
    {
        yield return ("plants-close", s => s.Plants());
        yield return ("water-pool", s => s.Pool(under: false));
        yield return ("water-under", s => s.Pool(under: true));
    }

    /// <summary>The spot beside the spawn with its wall and pit, and the player placed around it.</summary>
    private sealed partial class Spot
    {
        private readonly Scene scene;
        private readonly Player player;
        private readonly Map map;
        private readonly int x0;
        private readonly int y0;
        private readonly int z0;

        private Spot(Scene scene, Player player, int x0, int y0, int z0)
        {
            this.scene = scene;
            this.player = player;
            map = player.map;
            this.x0 = x0;
            this.y0 = y0;
            this.z0 = z0;
        }

        public static Spot Build(Scene scene, Player player, bool plain)
        {
            var p = player.Transform.Position;
            var x0 = (int)MathF.Round(p.X) + 3;
            var z0 = (int)MathF.Round(p.Z) + 3;
            var y0 = Ground(player.map, x0, z0);
            var spot = new Spot(scene, player, x0, y0, z0);
            // A wall three high along x with its foot on the ground, and a pit in front of it.
            for (var x = -3; x <= 3; x++)
            {
                for (var y = 1; y <= 3; y++)
                {
                    spot.Set(x, y, 3, (int)BlockType.Stone);
                }
            }

            // Level the ground in front of the wall, then dig a pit two deep.
            for (var x = -3; x <= 3; x++)
            {
                for (var z = -3; z <= 2; z++)
                {
                    spot.Set(x, 0, z, (int)BlockType.Grass);
                    for (var y = 1; y <= 4; y++)
                    {
                        spot.Clear(x, y, z);
                    }
                }
            }

            for (var x = -1; x <= 1; x++)
            {
                for (var z = 0; z <= 1; z++)
                {
                    spot.Clear(x, 0, z);
                    spot.Clear(x, -1, z);
                }
            }

            player.SetFlying(true);
            return spot;
        }

        /// <summary>Puts the eye at an offset from the spot's corner and looks at another.</summary>
        public void Look(Vector3 eyeOffset, Vector3 lookAt)
        {
            var eye = Corner + eyeOffset;
            player.Transform.Position = eye - new Vector3(0f, PlayerRig.EYE_HEIGHT, 0f);
            var d = Corner + lookAt - eye;
            var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            var pitch = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * 180f / MathF.PI;
            player.Look(new Vector3(pitch, yaw < 0f ? yaw + 360f : yaw, 0f));
        }

        /// <summary>A single block of a type on the levelled ground, looked at from close by.</summary>
        public void Target(int type)
        {
            Clear(2, 1, -2);
            Set(2, 1, -2, type);
            Look(new Vector3(0.4f, 2.6f, -4.2f), new Vector3(2f, 1.1f, -2f));
        }

        /// <summary>Stands on the ground beside the spawn, or on the highest hill within 160 blocks, looking along its longest view.</summary>
        public void Horizon(int far, bool hill)
        {
            scene.Find("FarTerrain")!.GetRequiredComponent<FarTerrain>().Distance = far;
            var (x, z) = hill ? Hilltop() : (x0, z0 - 3);
            var y = SurfaceHeight(x, z);
            var yaw = OpenestYaw(x, y + 1.6f, z);
            player.Transform.Position = new Vector3(x, y + 1.6f, z);
            player.Look(new Vector3(hill ? 6f : 2f, yaw, 0f));
        }

        /// <summary>A brick tower 40 high built beside the spawn, seen from 240 blocks west of it, far beyond the loaded chunks.</summary>
        public void Tower(int far)
        {
            scene.Find("FarTerrain")!.GetRequiredComponent<FarTerrain>().Distance = far;
            if (map.getBlock(x0, y0 + 1, z0 + 8) != (int)BlockType.Brick)
            {
                var foot = SurfaceHeight(x0, z0 + 8);
                for (var y = foot; y < foot + 40; y++)
                {
                    map.addBlock((int)BlockType.Brick, x0, y, z0 + 8);
                }
            }

            var x = x0 - 240;
            var z = z0 + 8;
            player.Transform.Position = new Vector3(x, MathF.Max(SurfaceHeight(x, z), SurfaceHeight(x0, z) + 10) + 1.6f, z);
            player.Look(new Vector3(-2f, 90f, 0f));
        }

        /// <summary>Moves the player somewhere else in the world and turns the eye there.</summary>
        public void Visit(Action<Player, Map> visit) => visit(player, map);

        public bool Settled() =>
            map.getBlocksToLoadCount() == 0 && scene.Find("FarTerrain")!.GetRequiredComponent<FarTerrain>().InFlightCount == 0;

        // The heading in which the land ahead rises least above the eye, so the shot looks far.
        private float OpenestYaw(int x, float eye, int z)
        {
            var best = (Yaw: 0f, Rise: float.MaxValue);
            for (var yaw = 0f; yaw < 360f; yaw += 15f)
            {
                var rise = float.MinValue;
                for (var d = 24f; d <= 320f; d += 8f)
                {
                    var px = x + (int)(d * MathF.Sin(yaw * MathF.PI / 180f));
                    var pz = z + (int)(d * MathF.Cos(yaw * MathF.PI / 180f));
                    rise = MathF.Max(rise, (SurfaceHeight(px, pz) - eye) / d);
                }

                if (rise < best.Rise)
                {
                    best = (yaw, rise);
                }
            }

            return best.Yaw;
        }

        private (int X, int Z) Hilltop()
        {
            var best = (x0, z0, -1f);
            for (var cx = (x0 >> 4) - 10; cx <= (x0 >> 4) + 10; cx++)
            {
                for (var cz = (z0 >> 4) - 10; cz <= (z0 >> 4) + 10; cz++)
                {
                    var h = map.sNoise.height(cx, cz);
                    for (var i = 0; i < 16; i += 4)
                    {
                        for (var j = 0; j < 16; j += 4)
                        {
                            if (h[i, j] > best.Item3)
                            {
                                best = ((cx * 16) + i, (cz * 16) + j, h[i, j]);
                            }
                        }
                    }
                }
            }

            return (best.Item1, best.Item2);
        }

        private int SurfaceHeight(int x, int z)
        {
            var h = map.sNoise.height(x >> 4, z >> 4)[x & 15, z & 15];
            return (int)MathF.Ceiling(h);
        }

        public void Gaze(float yaw, float pitch, float above = 2f)
        {
            player.Transform.Position = Corner + new Vector3(0f, above, -3f);
            player.Look(new Vector3(pitch, yaw, 0f));
        }

        public void Dusk(float timeOfDay, float yaw, float pitch, float above)
        {
            var sky = scene.Find("Presence")!.GetRequiredComponent<SkyClock>();
            sky.SetCycling(true);
            sky.SetTime(timeOfDay);
            Gaze(yaw, pitch, above);
        }

        public void Hand(int? block)
        {
            var sky = scene.Find("Presence")!.GetRequiredComponent<SkyClock>();
            sky.SetCycling(false);
            scene.Find("Presence")!.GetRequiredComponent<Hand>().HeldBlock = block;
            Look(new Vector3(-4.5f, 3.2f, -4.5f), new Vector3(0f, 0f, 2f));
        }

        /// <summary>A wall of glass three wide and two high on the levelled ground, before the stone wall.</summary>
        public void GlassWall()
        {
            for (var x = 1; x <= 3; x++)
            {
                for (var y = 1; y <= 2; y++)
                {
                    Set(x - 3, y, 1, (int)BlockType.Glass);
                }
            }

            Look(new Vector3(-2.5f, 2.6f, -3.5f), new Vector3(-1f, 1.5f, 1.5f));
        }

        /// <summary>A block of a code no kind claims (as a journal from elsewhere may hold) beside a stone one.</summary>
        public void Placeholder()
        {
            Clear(2, 1, -2);
            Set(2, 1, -2, UnknownCode);
            Set(0, 1, -2, (int)BlockType.Stone);
            Look(new Vector3(1.2f, 2.8f, -5.2f), new Vector3(1.5f, 1.1f, -2f));
        }

        /// <summary>A pool three deep and five wide dug in the levelled ground before the wall and filled with water.</summary>
        public void Pool(bool under)
        {
            for (var x = -2; x <= 2; x++)
            {
                for (var z = -2; z <= 2; z++)
                {
                    for (var y = -2; y <= 0; y++)
                    {
                        Set(x, y, z, (int)BlockType.Water);
                    }

                    Set(x, -3, z, (int)BlockType.Sand);
                }
            }

            Set(1, -2, 1, (int)BlockType.Brick);
            if (under)
            {
                Look(new Vector3(-1.5f, -1.2f, -1.5f), new Vector3(1f, -2f, 1.5f));
            }
            else
            {
                Look(new Vector3(-3.5f, 3.2f, -5.5f), new Vector3(0f, -1.5f, 0f));
            }
        }

        /// <summary>Tall grass, two flowers and a torch in a row on the levelled ground, seen from a step away.</summary>
        public void Plants()
        {
            Set(-2, 1, -1, (int)BlockType.TallGrass);
            Set(-1, 1, -1, (int)BlockType.RedFlower);
            Set(0, 1, -1, (int)BlockType.YellowFlower);
            Set(1, 1, -1, (int)BlockType.Torch);
            Set(2, 1, -1, (int)BlockType.TallGrass);
            Look(new Vector3(0.2f, 2.4f, -3.6f), new Vector3(0f, 1f, -1f));
        }

        private const int UnknownCode = 42;

        private Vector3 Corner => new(x0, y0, z0);

        private static int Ground(Map map, int x, int z)
        {
            for (var y = Map.CHUNK_HEIGHT - 1; y > 0; y--)
            {
                if (map.getBlock(x, y, z) >= 0)
                {
                    return y;
                }
            }

            return 0;
        }

        private void Set(int dx, int dy, int dz, int type)
        {
            if (map.getBlock(x0 + dx, y0 + dy, z0 + dz) != type)
            {
                map.addBlock(type, x0 + dx, y0 + dy, z0 + dz);
                map.updateRound(x0 + dx, y0 + dy, z0 + dz);
            }
        }

        private void Clear(int dx, int dy, int dz)
        {
            if (map.getBlock(x0 + dx, y0 + dy, z0 + dz) >= 0)
            {
                map.deleteBlock(x0 + dx, y0 + dy, z0 + dz);
                map.updateRound(x0 + dx, y0 + dy, z0 + dz);
            }
        }
    }
}

using System.Numerics;
using Cubestead.Engine;
using Cubestead.Presence;
using Cubestead.World;

namespace Cubestead.Shots;

public static partial class Program
{
    private static IEnumerable<(string, Action<Spot>)> LightPlan()
    {
        yield return ("light-room-dark", s => s.Room(lamp: false));
        yield return ("light-room-lamp", s => s.Room(lamp: true));
        yield return ("light-tunnel", s => s.Tunnel());
        yield return ("light-house-night", s => s.House(smooth: true));
        yield return ("light-house-night-flat", s => s.House(smooth: false));
    }

    private sealed partial class Spot
    {
        /// <summary>A sealed stone room east of the spot, seen from inside; with a lamp on its floor, or dark.</summary>
        public void Room(bool lamp)
        {
            Daytime(noon: true);
            if (map.getBlock(x0 + 12, y0 + 5, z0) != (int)BlockType.Stone)
            {
                Site(11, 19, -4, 4, 7);
                Solid(12, 18, 0, 5, -3, 3, (int)BlockType.Stone);
                Hollow(13, 17, 1, 4, -2, 2);
            }

            if (lamp)
            {
                Set(16, 1, 1, (int)BlockType.Lamp);
            }

            Look(new Vector3(13.2f, 2.4f, -1.8f), new Vector3(17f, 1.2f, 2f));
        }

        /// <summary>A stone hill west of the spot with a tunnel 21 deep dug into it, seen from its mouth.</summary>
        public void Tunnel()
        {
            Daytime(noon: true);
            Site(-21, -11, -3, 28, 9);
            Solid(-20, -12, 1, 6, 4, 27, (int)BlockType.Stone);
            Hollow(-16, -16, 1, 2, 4, 24);
            Look(new Vector3(-16f, 2.4f, -1f), new Vector3(-16f, 1.6f, 24f));
        }

        /// <summary>A plank house north of the spot with glass windows, lamps inside and a torch by the door, at night from outside.</summary>
        public void House(bool smooth)
        {
            Daytime(noon: false);
            scene.Find("WorldLook")!.GetRequiredComponent<RenderSettings>().SmoothLight = smooth;
            if (map.getBlock(x0 + 4, y0 + 5, z0 - 14) != (int)BlockType.Planks)
            {
                Site(2, 12, -16, -6, 7);
                Solid(4, 10, 1, 5, -14, -8, (int)BlockType.Planks);
                Hollow(5, 9, 1, 4, -13, -9);
                Hollow(7, 7, 1, 2, -8, -8);
                foreach (var x in new[] { 5, 9 })
                {
                    Set(x, 2, -8, (int)BlockType.Glass);
                    Set(x, 3, -8, (int)BlockType.Glass);
                }

                // Lamps just inside the windows and one under the roof; a torch beside the door.
                Set(5, 1, -9, (int)BlockType.Lamp);
                Set(9, 1, -9, (int)BlockType.Lamp);
                Set(7, 4, -12, (int)BlockType.Lamp);
                Set(6, 1, -7, (int)BlockType.Torch);
            }

            Look(new Vector3(7.5f, 3.6f, 1f), new Vector3(7f, 2.2f, -11f));
        }

        private void Daytime(bool noon)
        {
            var sky = scene.Find("Presence")!.GetRequiredComponent<SkyClock>();
            sky.SetCycling(!noon);
            if (!noon)
            {
                sky.SetTime(0.02f);
            }
        }

        // Levels the ground under a site to the spot's height and clears the air above it.
        private void Site(int xa, int xb, int za, int zb, int clear)
        {
            for (var x = xa; x <= xb; x++)
            {
                for (var z = za; z <= zb; z++)
                {
                    Set(x, -1, z, (int)BlockType.Stone);
                    Set(x, 0, z, (int)BlockType.Grass);
                    for (var y = 1; y <= clear; y++)
                    {
                        Clear(x, y, z);
                    }
                }
            }
        }

        private void Solid(int xa, int xb, int ya, int yb, int za, int zb, int type)
        {
            for (var x = xa; x <= xb; x++)
            {
                for (var y = ya; y <= yb; y++)
                {
                    for (var z = za; z <= zb; z++)
                    {
                        Set(x, y, z, type);
                    }
                }
            }
        }

        private void Hollow(int xa, int xb, int ya, int yb, int za, int zb)
        {
            for (var x = xa; x <= xb; x++)
            {
                for (var y = ya; y <= yb; y++)
                {
                    for (var z = za; z <= zb; z++)
                    {
                        Clear(x, y, z);
                    }
                }
            }
        }
    }
}

using CsCheck;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class LightTests
{
    private const int Stone = 0;
    private const int Air = 1;

    // A stone room 9 wide inside a 13 × 12 × 13 box: walls at 2 and 10, floor at 1, roof at 10.
    private const int Size = 13;
    private const int Height = 12;
    private const int Roof = 10;
    private const int Floor = 1;
    private const int Middle = 6;

    private static LightBox SealedRoom(Action<LightBox>? change = null)
    {
        var box = new LightBox();
        box.Reset(0, 0, Size, Height, Size);
        for (var x = 2; x <= 10; x++)
        {
            for (var z = 2; z <= 10; z++)
            {
                for (var y = 0; y <= Roof; y++)
                {
                    var shell = x is 2 or 10 || z is 2 or 10 || y <= Floor || y == Roof;
                    box.SetCell(x, y, z, shell ? Stone : Air, 0);
                }
            }
        }

        change?.Invoke(box);
        box.Solve();
        return box;
    }

    private static int Sky(LightBox box, int x, int y, int z) => box.Level(LightChannel.Sky, x, y, z);

    private static int Glow(LightBox box, int x, int y, int z) => box.Level(LightChannel.Block, x, y, z);

    [Fact]
    public void A_sealed_room_is_dark_inside_and_open_sky_outside_it()
    {
        var box = SealedRoom();

        for (var x = 3; x <= 9; x++)
        {
            for (var z = 3; z <= 9; z++)
            {
                for (var y = Floor + 1; y < Roof; y++)
                {
                    Assert.Equal(0, Sky(box, x, y, z));
                    Assert.Equal(0, Glow(box, x, y, z));
                }
            }
        }

        Assert.Equal(15, Sky(box, Middle, Roof + 1, Middle));
        Assert.Equal(15, Sky(box, 0, 0, 0));
    }

    [Theory]
    // Straight below the hole, down to the floor, with no loss.
    [InlineData(0, Roof - 1, 0, 15)]
    [InlineData(0, Floor + 1, 0, 15)]
    // Beside the column: one less a step away from it, up or across.
    [InlineData(1, Floor + 1, 0, 14)]
    [InlineData(2, Floor + 1, 0, 13)]
    [InlineData(-3, Floor + 1, 0, 12)]
    [InlineData(2, Floor + 1, 2, 11)]
    [InlineData(3, 5, -3, 9)]
    public void A_hole_in_the_roof_lights_the_column_below_fully_and_its_neighbours_a_step_less_each(int dx, int y, int dz, int expected)
    {
        var box = SealedRoom(b => b.SetCell(Middle, Roof, Middle, Air, 0));

        Assert.Equal(expected, Sky(box, Middle + dx, y, Middle + dz));
    }

    [Theory]
    [InlineData(0, 0, 0, 15)]
    [InlineData(1, 0, 0, 14)]
    [InlineData(0, 2, 0, 13)]
    [InlineData(-2, -1, 1, 11)]
    [InlineData(3, 3, -3, 6)]
    // Behind the stone slab at x = 8 the light goes round it: seven steps, not three.
    [InlineData(3, 0, 0, 8)]
    [InlineData(3, 0, 1, 9)]
    public void A_lamp_gives_full_light_at_its_cell_one_less_a_step_and_stone_stops_it(int dx, int dy, int dz, int expected)
    {
        const int LampY = 5;
        var box = SealedRoom(b =>
        {
            b.SetCell(Middle, LampY, Middle, Stone, 15);
            // A slab at x = 8, three wide across z and three high, between the lamp and x = 9.
            for (var y = LampY - 1; y <= LampY + 1; y++)
            {
                for (var z = Middle - 1; z <= Middle + 1; z++)
                {
                    b.SetCell(Middle + 2, y, z, Stone, 0);
                }
            }
        });

        Assert.Equal(expected, Glow(box, Middle + dx, LampY + dy, Middle + dz));
        Assert.Equal(0, Sky(box, Middle + dx, LampY + dy, Middle + dz));
    }

    [Theory]
    // Pass 1 is glass (no loss), 2 leaves (one more), 3 water (two more): the hole is filled with it.
    [InlineData(1, 15, 15, 15)]
    [InlineData(2, 14, 13, 12)]
    [InlineData(3, 13, 12, 11)]
    public void Light_falls_through_glass_whole_and_through_leaves_and_water_dimmed(int pass, int inFiller, int below, int twoBelow)
    {
        var box = SealedRoom(b => b.SetCell(Middle, Roof, Middle, pass, 0));

        Assert.Equal(inFiller, Sky(box, Middle, Roof, Middle));
        Assert.Equal(below, Sky(box, Middle, Roof - 1, Middle));
        Assert.Equal(twoBelow, Sky(box, Middle, Roof - 2, Middle));
    }

    [Theory]
    // A torch of 12 farther off, and one right beside the lamp, drowned in its light until it goes.
    [InlineData(8)]
    [InlineData(5)]
    public void Taking_a_lamp_away_leaves_none_of_its_light_and_keeps_a_second_lamps(int second)
    {
        var box = SealedRoom(b =>
        {
            b.SetCell(4, 5, Middle, Stone, 15);
            b.SetCell(second, 5, Middle, Air, 12);
        });
        Assert.Equal(13, Glow(box, 6, 5, Middle));

        box.SetCell(4, 5, Middle, Air, 0);
        box.Relight(4, 5, Middle);

        for (var x = 3; x <= 9; x++)
        {
            // All that is left is the torch's light, one less a step from it.
            Assert.Equal(Math.Max(0, 12 - Math.Abs(x - second)), Glow(box, x, 5, Middle));
        }
    }

    // Stone, air twice (so that holes open as often as walls rise), glass, leaves, water, a lamp, a torch.
    private static readonly (int Pass, int Emission)[] Kinds = [(0, 0), (1, 0), (1, 0), (2, 0), (3, 0), (0, 15), (1, 14)];

    private static readonly Gen<(int X, int Y, int Z, int Pass, int Emission)[]> Edits =
        Gen.Select(Gen.Int[1, 10], Gen.Int[1, 10], Gen.Int[1, 10], Gen.Int[0, 6])
            .Select(e => (e.Item1, e.Item2, e.Item3, Kinds[e.Item4].Pass, Kinds[e.Item4].Emission))
            .Array[1, 40];

    [Fact]
    public void After_any_sequence_of_edits_the_light_equals_the_light_computed_afresh()
    {
        SeededSample.Run(Edits, 150, edits =>
        {
            var live = SealedRoom();
            var cells = new (int Pass, int Emission)?[Size, Height, Size];
            foreach (var (x, y, z, pass, emission) in edits)
            {
                live.SetCell(x, y, z, pass, emission);
                live.Relight(x, y, z);
                cells[x, y, z] = (pass, emission);
            }

            var fresh = SealedRoom(b =>
            {
                for (var x = 0; x < Size; x++)
                {
                    for (var y = 0; y < Height; y++)
                    {
                        for (var z = 0; z < Size; z++)
                        {
                            if (cells[x, y, z] is { } cell)
                            {
                                b.SetCell(x, y, z, cell.Pass, cell.Emission);
                            }
                        }
                    }
                }
            });

            for (var x = 0; x < Size; x++)
            {
                for (var y = 0; y < Height; y++)
                {
                    for (var z = 0; z < Size; z++)
                    {
                        Assert.True(
                            Sky(fresh, x, y, z) == Sky(live, x, y, z) && Glow(fresh, x, y, z) == Glow(live, x, y, z),
                            $"({x},{y},{z}): fresh sky {Sky(fresh, x, y, z)} block {Glow(fresh, x, y, z)}, relit sky {Sky(live, x, y, z)} block {Glow(live, x, y, z)}");
                    }
                }
            }
        });
    }
}

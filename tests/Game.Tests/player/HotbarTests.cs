/*
 * Checks how a hotbar slot is chosen and filled, and what the mouse buttons do with the chosen
 * type. Most tests start from OpenFacingBlock, which sets one block in the line of sight, then use
 * ClickCentre to play a click with the pointer captured, and read the grid, the hotbar and the
 * operate text. The choice and the slots are also stored as settings, which two of the tests read
 * back. Slots count from zero in the code, while the keys count from one.
 */
using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

public sealed class HotbarTests
{
    // Looking straight ahead from the floor at a block two above the floor, three ahead: a right
    // click places against its near face, at (0, 12, 2).
    private const int TargetZ = 3;
    private const int PlacedZ = 2;
    /// <summary>
    /// FloorY is 10, so this is 12, the height written out in the literal operate text below.
    /// </summary>
    private const int Row = PlayerWorld.FloorY + 2;

    public static TheoryData<int> EveryCode => [.. BlockKinds.All.Select(k => k.Value)];

    /// <summary>
    /// Wheel down moves to the next slot and wheel up to the one before, across nine slots. So "9
    /// down" goes from 8 round to 0, "4 up up" runs 3, 2, 1, and "down down 7 down" runs 1, 2, 6,
    /// 7, the key overriding what the wheel had reached.
    /// </summary>
    [Theory]
    [InlineData("3", 2)]
    [InlineData("9", 8)]
    [InlineData("1", 0)]
    [InlineData("down", 1)]
    [InlineData("up", 8)]
    [InlineData("9 down", 0)]
    [InlineData("4 up up", 1)]
    [InlineData("down down 7 down", 7)]
    public void Keys_one_to_nine_and_the_wheel_choose_a_slot_and_the_wheel_wraps(string steps, int chosen)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        var script = world.Script().CapturePointer(true);
        foreach (var step in steps.Split(' '))
        {
            if (step is "down" or "up")
            {
                script.Wheel(step == "down" ? -1f : 1f).NextFrame();
            }
            else
            {
                // Relies on the digit keys having consecutive values: "9" is eight past Digit1.
                // The release gets a frame of its own, so that a later press of the same key would
                // count as new.
                var key = Key.Digit1 + (step[0] - '1');
                script.KeyDown(key).NextFrame().KeyUp(key).NextFrame();
            }
        }

        world.Play(script);

        var hotbar = HotbarOf(world);
        Assert.Equal(chosen, hotbar.Chosen);
        Assert.Equal(chosen.ToString(CultureInfo.InvariantCulture), world.Services.Settings.Get(Hotbar.CHOSEN_SETTING));
    }

    [Fact]
    public void Slot_keys_and_the_wheel_do_nothing_while_the_pointer_is_free()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));

        world.Play(world.Script().KeyDown(Key.Digit5).Wheel(-1f).NextFrame());

        Assert.Equal(0, HotbarOf(world).Chosen);
    }

    [Theory]
    [MemberData(nameof(EveryCode))]
    public void The_right_button_places_the_chosen_type_in_the_grid_and_the_journal_and_names_it(int code)
    {
        using var world = OpenFacingBlock();
        HotbarOf(world).PutInChosen(code);

        ClickCentre(world, MouseButton.Right);

        Assert.Equal(code, world.BlockAt(0, Row, PlacedZ));
        Assert.Contains(new EditRecord(code, 0, Row, PlacedZ), world.Data.GetBlockEdit(PlayerWorld.WorldName));
        // Looks the name up by using the code as an index, so the kinds must be listed in the
        // order of their codes.
        Assert.Equal("Operate: Place(0," + Row + "," + PlacedZ + ") " + BlockKinds.All[code].Name, world.Player.operateText!.Text);
    }

    [Fact]
    public void With_stone_chosen_the_operate_text_is_the_plain_place_text()
    {
        using var world = OpenFacingBlock();
        Assert.Equal((int)BlockType.Stone, HotbarOf(world).ChosenType);

        ClickCentre(world, MouseButton.Right);

        Assert.Equal("Operate: Place(0,12,2) Stone", world.Player.operateText!.Text);
    }

    [Fact]
    public void A_touch_tap_places_stone_whatever_the_hotbar_holds()
    {
        using var world = OpenFacingBlock();
        HotbarOf(world).PutInChosen((int)BlockType.Brick);
        // A point on the block's near face, which lies half a block before its centre, at z = 2.5.
        // The tap therefore aims at the same cell as a click in the centre would.
        var pixel = world.PixelOf(new Vector3(0.2f, Row, TargetZ - 0.5f));

        world.Play(world.Script().FingerDown(0, pixel).NextFrame(5).Lift(0));

        Assert.Equal((int)BlockType.Stone, world.BlockAt(0, Row, PlacedZ));
    }

    [Fact]
    public void The_middle_button_picks_the_targeted_type_into_the_chosen_slot()
    {
        // Soil is in no slot of the default bar.
        using var world = OpenFacingBlock(BlockType.Soil);
        var hotbar = HotbarOf(world);
        hotbar.Choose(4);

        ClickCentre(world, MouseButton.Middle);

        // The pick overwrites slot 4 alone, and the stored setting must follow it. The last check
        // makes sure that the middle button places nothing.
        Assert.Equal((int)BlockType.Soil, hotbar.ChosenType);
        Assert.Equal(4, hotbar.Chosen);
        Assert.Equal((int)BlockType.Stone, hotbar.Slots[0]);
        Assert.Equal((int)BlockType.Soil, BlockAtSetting(world, 4));
        Assert.Equal((int)BlockType.Air, world.BlockAt(0, Row, PlacedZ));
    }

    /// <summary>
    /// Glass, stone and grass are already in the bar at slots 5, 0 and 8, so picking them moves the
    /// choice and leaves the slots as they were. Clay and torch are not, so they replace what the
    /// chosen slot held.
    /// </summary>
    [Theory]
    [InlineData(BlockType.Glass, 0, 5, false)]
    [InlineData(BlockType.Stone, 3, 0, false)]
    [InlineData(BlockType.Grass, 8, 8, false)]
    [InlineData(BlockType.Clay, 2, 2, true)]
    [InlineData(BlockType.Torch, 7, 7, true)]
    public void Picking_a_type_the_bar_holds_chooses_its_slot_and_any_other_fills_the_chosen_one(BlockType target, int chosen, int expectedChosen, bool changed)
    {
        using var world = OpenFacingBlock(target);
        var hotbar = HotbarOf(world);
        // A copy taken before the click, so that the comparisons below have the old slots to hold
        // against.
        var before = hotbar.Slots.ToArray();
        hotbar.Choose(chosen);

        ClickCentre(world, MouseButton.Middle);

        Assert.Equal(expectedChosen, hotbar.Chosen);
        Assert.Equal((int)target, hotbar.ChosenType);
        var expected = before.ToArray();
        // For a type the bar already holds this writes the value that is there anyway, so one
        // comparison serves both kinds of case.
        expected[expectedChosen] = (int)target;
        Assert.Equal(expected, hotbar.Slots);
        Assert.Equal(changed, !before.SequenceEqual(hotbar.Slots));
    }

    [Fact]
    public void A_refused_placement_flashes_the_outline_red_for_a_moment()
    {
        using var world = new PlayerWorld();
        // Looking straight down: the cell above the floor under the feet is refused.
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f), new Vector3(89f, 0f, 0f));
        var red = new List<bool>();
        var script = world.Script().CapturePointer(true).NextFrame().ButtonDown(MouseButton.Right).NextFrame().ButtonUp(MouseButton.Right).NextFrame(30);

        world.Play(script, () => red.Add(world.Render.HighlightRefused));

        // The new block would overlap the player's own body, so the cell stays air and no operate
        // text appears.
        Assert.Equal((int)BlockType.Air, world.BlockAt(0, PlayerWorld.FloorY + 1, 0));
        Assert.Equal("", world.Player.operateText!.Text);
        // One entry is recorded per frame: the first is before the press, the second is the frame
        // of the press itself, which must already show red.
        Assert.False(red[0]);
        Assert.True(red[1]);
        Assert.Equal((0, PlayerWorld.FloorY, 0), world.Render.HighlightedCell);
        // Lit for a quarter second of game time (15 frames, give or take the rounding), then back to the plain outline.
        Assert.InRange(red.Count(r => r), 14, 16);
        Assert.All(red.Skip(1).Take(14), Assert.True);
        Assert.False(red[^1]);
    }

    private static Hotbar HotbarOf(PlayerWorld world) => world.Player.Object.GetRequiredComponent<Hotbar>();

    /// <summary>
    /// The slots are stored as one comma-separated list of type codes, in slot order.
    /// </summary>
    private static int BlockAtSetting(PlayerWorld world, int slot) =>
        int.Parse(world.Services.Settings.Get(Hotbar.SLOTS_SETTING)!.Split(',')[slot], CultureInfo.InvariantCulture);

    private static PlayerWorld OpenFacingBlock(BlockType target = BlockType.Stone)
    {
        var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        world.Map.addBlock((int)target, 0, Row, TargetZ);
        return world;
    }

    /// <summary>
    /// The button is down for one frame and released in the last one, so successive clicks on the
    /// same world stay separate presses.
    /// </summary>
    private static void ClickCentre(PlayerWorld world, MouseButton button) =>
        world.Play(world.Script().CapturePointer(true).ButtonDown(button).NextFrame().ButtonUp(button));
}

/*
 * Checks that glass blocks movement and aiming like any solid block, yet hides nothing behind it.
 * The first two tests build the mesh of chunk (0, 0) around a few placed blocks and count its
 * faces, which Quads reads back from the vertex data. The others work on the running world: one
 * walks into a glass wall and destroys a block of it, one looks up the floor's block object
 * through FloorObject before and after a chunk reload. Blocks are centred on whole coordinates, so
 * their faces lie on halves, such as z = 3.5 between cells 3 and 4.
 */
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.World;

namespace Cubestead.Game.Tests.Players;

/// <summary>Glass on the flat test floor: solid to the body and the ray, see-through to the mesh and to the block objects.</summary>
public sealed class GlassTests
{
    private const int Stone = (int)BlockType.Stone;
    private const int Glass = (int)BlockType.Glass;

    [Theory]
    [InlineData(Glass, 2)]
    [InlineData(Stone, 0)]
    public void The_faces_of_stones_on_either_side_of_glass_are_meshed(int middle, int facesTowardMiddle)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(8f, PlayerWorld.FloorTop, 8f));
        foreach (var (z, code) in new[] { (3, Stone), (4, middle), (5, Stone) })
        {
            world.Map.addBlock(code, 0, 12, z);
            world.Map.updateRound(0, 12, z);
        }

        var mesh = new CubeMesh();
        new CubeMesher().Build(world.Map.getChunkConfig(0, 0).blockGroup.Transform, world.Map, world.Render.Atlas, mesh);

        var stoneSide = (byte)world.Render.Atlas.GetLook(Stone).Side;
        // Keeps stone faces lying flat in one of the two planes that bound the middle cell. The
        // check for a single distinct z is what drops the sides of a stone middle block, whose
        // corners reach from 3.5 to 4.5. With glass between, the stones at z = 3 and z = 5 each
        // show one face, giving 2; with stone, none is left.
        var facing = Quads(mesh).Count(q => q.Tile == stoneSide && q.Corners.All(c => c.Z is 3.5f or 4.5f)
            && q.Corners.All(c => c.X is >= -0.5f and <= 0.5f && c.Y is >= 11.5f and <= 12.5f)
            && q.Corners.Select(c => c.Z).Distinct().Count() == 1);
        Assert.Equal(facesTowardMiddle, facing);
        Assert.False(world.Map.IsOpaque(0, 12, 4) == (middle == Glass));
    }

    /// <summary>
    /// The plane z = 4.5 lies between the two cells. Next to glass or stone the face is left out;
    /// with -1 nothing is placed there and the one glass face remains. A stone face in that plane
    /// would not count, because the tile must be that of glass.
    /// </summary>
    [Theory]
    [InlineData(Glass, 0)]
    [InlineData(Stone, 0)]
    [InlineData(-1, 1)]
    public void Glass_shows_no_face_toward_the_glass_beside_it(int neighbour, int glassFaces)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(8f, PlayerWorld.FloorTop, 8f));
        world.Map.addBlock(Glass, 0, 12, 4);
        world.Map.updateRound(0, 12, 4);
        if (neighbour >= 0)
        {
            world.Map.addBlock(neighbour, 0, 12, 5);
            world.Map.updateRound(0, 12, 5);
        }

        var mesh = new CubeMesh();
        new CubeMesher().Build(world.Map.getChunkConfig(0, 0).blockGroup.Transform, world.Map, world.Render.Atlas, mesh);

        var glassSide = (byte)world.Render.Atlas.GetLook(Glass).Side;
        var between = Quads(mesh).Count(q => q.Tile == glassSide && q.Corners.All(c => c.Z == 4.5f));
        Assert.Equal(glassFaces, between);
    }

    [Fact]
    public void Glass_stops_the_body_and_is_targeted_and_destroyed()
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0.5f));
        for (var x = -1; x <= 1; x++)
        {
            world.Map.addBlock(Glass, x, PlayerWorld.FloorY + 1, 2);
            world.Map.addBlock(Glass, x, PlayerWorld.FloorY + 2, 2);
        }

        world.Play(world.Script().CapturePointer(true).KeyDown(Key.W).NextFrame(60).KeyUp(Key.W));
        // The wall's near face is at z = 1.5, and the body's centre stops one radius and the skin
        // short of it. Unhindered, a second of walking would carry the player well past.
        Assert.Equal(1.5f - PlayerRig.RADIUS - PhysicsWorld.Skin, world.Position.Z, 3);
        Assert.Equal((0, PlayerWorld.FloorY + 2, 2), world.Render.HighlightedCell);

        world.Play(world.Script().CapturePointer(true).ButtonDown(MouseButton.Left).NextFrame().ButtonUp(MouseButton.Left));
        Assert.Equal((int)BlockType.Air, world.BlockAt(0, PlayerWorld.FloorY + 2, 2));
        Assert.Equal("Operate: Destroy(0,12,2)", world.Player.operateText!.Text);
    }

    [Theory]
    [InlineData(Glass, true)]
    [InlineData(Stone, false)]
    public void The_floor_under_glass_keeps_its_block_object_after_the_edit_and_after_reloading(int cover, bool standing)
    {
        using var world = new PlayerWorld();
        world.Open(new Vector3(0f, PlayerWorld.FloorTop, 0f));
        const int X = 20;
        world.Map.addBlock(cover, X, PlayerWorld.FloorY + 1, 3);
        world.Map.updateRound(X, PlayerWorld.FloorY + 1, 3);
        Assert.Equal(standing, FloorObject(world) is not null);

        // The lookup must not find an object left from before, so the chunk is dropped and loaded
        // anew. Loading queues block objects instead of creating them at once, so Settle comes
        // before the second check.
        world.Map.unloadChunk(1, 0);
        world.Map.loadChunk(1, 0);
        world.Settle();

        Assert.Equal(cover, world.BlockAt(X, PlayerWorld.FloorY + 1, 3));
        Assert.Equal(standing, FloorObject(world) is not null);
    }

    private static Transform? FloorObject(PlayerWorld world) =>
        world.Map.getChunkConfig(1, 0).blockGroup.Transform.FindChild("(20," + PlayerWorld.FloorY + ",3)");

    /// <summary>
    /// Reads four consecutive vertices as one quad and takes its tile from the fourth colour byte
    /// of the first of them. At four bytes a vertex a quad spans 16 bytes, so quad 2 has vertices 8
    /// to 11 and its tile at byte 35.
    /// </summary>
    private static IEnumerable<(Vector3[] Corners, byte Tile)> Quads(CubeMesh mesh)
    {
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh[p];
            for (var q = 0; q < part.VertexCount / 4; q++)
            {
                yield return ([.. Enumerable.Range(0, 4).Select(i => part.Position((q * 4) + i))], part.Colors[(q * 16) + 3]);
            }
        }
    }
}

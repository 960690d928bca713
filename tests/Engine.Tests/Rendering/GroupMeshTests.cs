/*
 * Tests that CubeMesher, given a group's transform, meshes only the active children that have a
 * CubeLook, and puts them at their world cells. The scene is built by a headless Host, and its
 * callback hands the group out through a captured variable, which stays null until LoadNow has
 * run.
 */
using System.Numerics;

namespace Cubestead.Engine.Tests.Rendering;

public sealed class GroupMeshTests
{
    [Fact]
    public void Group_meshes_its_visible_cube_children_at_their_world_cells()
    {
        var services = new Services(new Log(), new DataFolder(Path.GetTempPath()), new PackagedFiles(Path.GetTempPath()), new RealFileSystem(), new HeadlessPlatform());
        Transform? group = null;
        var host = new Host(services, [new SceneDefinition("S", scene =>
        {
            var chunk = scene.CreateObject("chunk");
            chunk.Transform.Position = new Vector3(16, 0, 0);
            chunk.AddComponent(new CubeMeshGroup());
            group = chunk.Transform;
            scene.CreateObject("a", group).Transform.Position = new Vector3(16, 3, 0);
            group.Children[0].Object.AddComponent(new CubeLook(1));
            // No look, hidden: neither is drawn.
            scene.CreateObject("plain", group).Transform.Position = new Vector3(20, 3, 0);
            var hidden = scene.CreateObject("hidden", group);
            hidden.Transform.Position = new Vector3(24, 3, 0);
            hidden.AddComponent(new CubeLook(0));
            hidden.SetActive(false);
        })]);
        host.LoadNow("S");

        var mesh = new CubeMesh();
        new CubeMesher().Build(group!, new CellSet((16, 3, 0)), CellSet.Atlas(), mesh);

        // One cube with no neighbour to hide a face has six faces of two triangles. A second child
        // drawn would raise this and stretch the bounds to x 20.5 or 24.5.
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(new Vector3(15.5f, 2.5f, -0.5f), mesh.BoundsMin);
        Assert.Equal(new Vector3(16.5f, 3.5f, 0.5f), mesh.BoundsMax);
    }
}

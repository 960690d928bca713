/*
 * Checks the tree of scene objects: destroying, renaming, parenting and building from a template.
 * The tests share an empty scene "S" loaded by the constructor and change its objects directly,
 * running frames only where updates matter. Two lookups have to stay in step with each change:
 * FindChild on a parent's transform and Find on the scene, which covers root objects. Caches
 * elsewhere can compare ChildrenVersion to learn that a set of children changed.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class SceneObjectTests
{
    private readonly List<string> journal = [];
    private readonly CoreHarness harness;
    private readonly Scene scene;

    public SceneObjectTests()
    {
        harness = new CoreHarness(new SceneDefinition("S", _ => { }));
        scene = harness.Host.LoadNow("S");
    }

    [Fact]
    public void Destroying_an_object_takes_its_children_at_once()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var grandchild = scene.CreateObject("grandchild", child.Transform);
        var probe = grandchild.AddComponent(new Probe("g", journal));
        var keeper = scene.CreateObject("keeper");
        // One frame lets the probe start and update, so the empty journal later means that its
        // updates stopped, not that they never began.
        harness.Host.Run(1, 0.02f);
        journal.Clear();

        parent.Destroy();
        // Destroying twice is allowed and does nothing more: the probe's Destroyed count stays at
        // 1.
        parent.Destroy();
        harness.Host.Run(2, 0.02f);

        Assert.All(new[] { parent, child, grandchild }, o => Assert.False(o.IsAlive));
        Assert.True(keeper.IsAlive);
        Assert.Equal(1, probe.Destroyed);
        Assert.Empty(journal);
        Assert.Null(scene.Find("parent"));
        Assert.Equal([keeper], scene.Roots);
        Assert.DoesNotContain(probe, scene.Behaviours);
    }

    [Fact]
    public void Destroying_a_child_leaves_its_parent_and_tells_caches_the_set_changed()
    {
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.Transform);
        var version = parent.Transform.ChildrenVersion;

        child.Destroy();

        Assert.True(parent.IsAlive);
        Assert.Empty(parent.Transform.Children);
        Assert.Null(parent.Transform.FindChild("child"));
        // Only a difference is promised, so compare versions for equality and do not count changes
        // with them.
        Assert.NotEqual(version, parent.Transform.ChildrenVersion);
    }

    [Fact]
    public void Child_lookup_follows_renames_and_repeated_names()
    {
        var parent = scene.CreateObject("parent").Transform;
        var first = scene.CreateObject("a", parent);
        var other = scene.CreateObject("b", parent);
        var second = scene.CreateObject("a", parent);

        // Of two children with the same name, the one added first is found.
        Assert.Same(first.Transform, parent.FindChild("a"));

        first.Name = "c";
        // The rename uncovers the second "a", which was hidden behind the first.
        Assert.Same(second.Transform, parent.FindChild("a"));
        Assert.Same(first.Transform, parent.FindChild("c"));

        second.Destroy();
        Assert.Null(parent.FindChild("a"));

        other.Name = "a";
        Assert.Same(other.Transform, parent.FindChild("a"));
        Assert.Null(parent.FindChild("b"));

        // Moving to the root takes the object out of the parent's lookup and puts it into the
        // scene's.
        other.Transform.SetParent(null);
        Assert.Null(parent.FindChild("a"));
        Assert.Same(other, scene.Find("a"));
    }

    [Fact]
    public void Root_lookup_follows_renames_repeated_names_and_destruction()
    {
        var first = scene.CreateObject("x");
        var second = scene.CreateObject("x");

        Assert.Same(first, scene.Find("x"));

        first.Name = "y";
        Assert.Same(second, scene.Find("x"));
        Assert.Same(first, scene.Find("y"));

        second.Destroy();
        Assert.Null(scene.Find("x"));

        // A destroyed object is gone for good, even when renamed afterwards.
        second.Name = "z";
        Assert.Null(scene.Find("z"));
    }

    [Fact]
    public void Parenting_keeps_the_world_placement_when_asked()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        var child = scene.CreateObject("child");
        child.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);

        child.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        // The position must still read (1, 2, 3). Keeping the old offset under a parent at x = 10
        // would give (11, 2, 3).
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), child.Transform.Position);
        // Find sees only roots, so an object with a parent is not found by its name.
        Assert.Null(scene.Find("child"));

        child.Transform.SetParent(null, keepWorldPlacement: false);
        Assert.Same(child, scene.Find("child"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Child_lookup_is_the_same_whether_or_not_it_was_searched_before_the_changes(bool searchedFirst)
    {
        var parent = scene.CreateObject("parent").Transform;
        var early = scene.CreateObject("y", parent);
        var late = scene.CreateObject("x", parent);
        var third = scene.CreateObject("z", parent);
        // A search made first may leave a lookup behind, and that lookup must follow the later
        // renames to the same answers as one built after them.
        if (searchedFirst)
        {
            Assert.Same(late.Transform, parent.FindChild("x"));
        }

        // Renamed into a name a later child holds: that child keeps the entry.
        early.Name = "x";
        third.Name = "w";

        Assert.Same(late.Transform, parent.FindChild("x"));
        Assert.Null(parent.FindChild("y"));
        Assert.Null(parent.FindChild("z"));
        Assert.Same(third.Transform, parent.FindChild("w"));
        // Once the holder of "x" is gone the name passes to early, which had been waiting behind
        // it although it was added first.
        late.Destroy();
        Assert.Same(early.Transform, parent.FindChild("x"));
    }

    [Fact]
    public void A_named_instance_is_built_before_it_joins_its_parent_and_never_passes_the_root()
    {
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        // The parent is both moved and turned, so a position wrongly taken as local would land far
        // from (3, 4, 5).
        parent.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 90f, 0f);
        var version = parent.Transform.ChildrenVersion;
        var seen = new List<string>();
        var template = new Template("kind", o =>
        {
            // Notes what the object looks like while the template builds it: it has its final name
            // already, has no parent and cannot be found at the root.
            seen.Add(o.Name + (o.Transform.Parent is null ? " alone" : " joined") + (scene.Find(o.Name) is null ? "" : " at root"));
            o.AddComponent(new BoxCollider());
        });

        var made = scene.Instantiate(template, "(3,4,5)", new System.Numerics.Vector3(3f, 4f, 5f), parent.Transform);

        Assert.Equal(["(3,4,5) alone"], seen);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Same(made.Transform, parent.Transform.FindChild("(3,4,5)"));
        // Joining changes the parent's set of children, so caches are told here as well.
        Assert.NotEqual(version, parent.Transform.ChildrenVersion);
        Assert.Null(scene.Find("kind"));
        Assert.Null(scene.Find("(3,4,5)"));
        Assert.Equal([parent], scene.Roots);
        var position = made.Transform.Position;
        // The world position goes through the parent's turn and back, so it is compared within
        // 0.0001 and not exactly.
        Assert.True(System.Numerics.Vector3.Distance(new System.Numerics.Vector3(3f, 4f, 5f), position) < 1e-4f, position.ToString());
        // The ray falls from y = 10 through x = 3, z = 5. It hits only if the collider, added
        // before the object joined its parent, ended up at the final place.
        Assert.Same(made, scene.Physics.Raycast(new Ray(new System.Numerics.Vector3(3f, 10f, 5f), new System.Numerics.Vector3(0f, -1f, 0f)), 20f).Object);
    }
}

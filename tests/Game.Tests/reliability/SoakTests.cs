using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;
using Cubestead.World;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Minutes of seeded random play on a world made through the menu: walking, sprinting, jumping,
/// looking, placing and destroying, pausing, leaving for the menu and coming back. A model of
/// every edit is kept beside the game; each return to the world must bring back every edit and
/// the place, view and motion the player left with.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output) : IDisposable
{
    private const string World = "soak";
    private const int Seed = 7321;
    private const int PlayFrames = 3 * 60 * 60;

    private static readonly Key[] Walk = [Key.W, Key.A, Key.S, Key.D];

    private readonly GameSession session = new();
    private readonly Random random = new(Seed);

    // The code each edited cell should hold now, by the game's own report of each edit.
    private readonly Dictionary<(int x, int y, int z), int> edits = [];

    private int played;
    private int places;
    private int destroys;
    private int reentries;
    private int pauses;
    private int cellsCheckedInGrids;
    private int cellsInDroppedChunks;
    private float farthest;
    private float heading = 90f;

    public void Dispose() => session.Dispose();

    [Fact]
    public void Random_play_with_pauses_and_returns_keeps_every_edit_and_the_saved_place()
    {
        var watch = Stopwatch.StartNew();
        session.CreateThroughMenu(World);
        Loaded();
        Resume();

        while (played < PlayFrames)
        {
            var roll = random.NextDouble();
            if (roll < 0.12)
            {
                LeaveAndReturn();
                Resume();
            }
            else if (roll < 0.20)
            {
                PauseAWhile();
                Resume();
            }
            else if (roll < 0.40)
            {
                Trek(random.Next(120, 600));
            }
            else
            {
                Roam(random.Next(20, 150));
            }
        }

        LeaveAndReturn();
        var frames = session.Fixture.Host.Frame;
        var jumps = session.Fixture.LogLines.Lines.Count(line => line == "jump");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{places + destroys} edits ({places} placed, {destroys} destroyed, {edits.Count} cells), {reentries} returns, {pauses} pauses, {jumps} jumps, farthest {farthest:F0} units from the spawn, {frames} frames ({played} playing, {played / 60f:F0} s of game time), {cellsCheckedInGrids} cell checks in loaded grids and {cellsInDroppedChunks} in chunks not loaded, {watch.Elapsed.TotalSeconds:F1} s"));
        Assert.True(places > 50 && destroys > 50, "too few edits for a soak: " + places + " placed, " + destroys + " destroyed");
        Assert.True(reentries >= 10, "only " + reentries + " returns");
        Assert.True(cellsInDroppedChunks > 0, "the player never left its edits far enough behind for their chunks to be dropped");
    }

    /// <summary>A stretch of play: a few held keys, a steady turn, the view easing to a pitch, clicks now and then.</summary>
    private void Roam(int length)
    {
        session.ReleaseAll();
        foreach (var key in Walk)
        {
            if (random.NextDouble() < 0.35)
            {
                session.KeysDown.Add(key);
            }
        }

        if (random.NextDouble() < 0.3)
        {
            session.KeysDown.Add(Key.LeftShift);
        }

        if (random.NextDouble() < 0.25)
        {
            session.KeysDown.Add(Key.Space);
        }

        var turn = (float)(random.NextDouble() * 8.0) - 4f;
        var pitch = (float)(random.NextDouble() * 100.0) - 20f;
        for (var i = 0; i < length; i++)
        {
            // The mouse moves y up; pushing it down looks down by half a degree a pixel.
            var dy = Math.Clamp((session.Player.targetRotation.X - pitch) / session.Player.touchSensitivity, -12f, 12f);
            var delta = new Vector2(turn, dy * (float)random.NextDouble());
            var click = random.NextDouble();
            if (click < 0.04)
            {
                ClickFrame(MouseButton.Left, delta);
            }
            else if (click < 0.08)
            {
                ClickFrame(MouseButton.Right, delta);
            }
            else
            {
                Frame(delta);
            }
        }
    }

    /// <summary>
    /// Sprints along the trek's heading, jumping up steps, so chunks stream out behind the player;
    /// now and then the heading turns back, so edited chunks that were dropped are made again.
    /// </summary>
    private void Trek(int length)
    {
        if (random.NextDouble() < 0.3)
        {
            heading = (heading + 150f + (float)(random.NextDouble() * 60.0)) % 360f;
        }

        session.ReleaseAll();
        session.KeysDown.UnionWith([Key.W, Key.LeftShift, Key.Space]);
        var from = session.Player.Transform.Position;
        for (var i = 0; i < length; i++)
        {
            if (i % 30 == 29)
            {
                // Against a wall too high to jump: try another way, as a person would.
                var at = session.Player.Transform.Position;
                if (new Vector2(at.X - from.X, at.Z - from.Z).Length() < 1f)
                {
                    heading = (float)(random.NextDouble() * 360.0);
                }

                from = at;
            }

            var look = session.Player.targetRotation;
            var off = ((heading - look.Y + 540f) % 360f) - 180f;
            var dx = Math.Clamp(off / session.Player.touchSensitivity, -6f, 6f);
            var dy = Math.Clamp((look.X - 25f) / session.Player.touchSensitivity, -6f, 6f);
            if (random.NextDouble() < 0.02)
            {
                ClickFrame(random.NextDouble() < 0.5 ? MouseButton.Left : MouseButton.Right, new Vector2(dx, dy));
            }
            else
            {
                Frame(new Vector2(dx, dy));
            }
        }

        // Chunks dropped behind and made again while walking must bring their edits back too.
        AssertGridsHoldEveryEdit();
    }

    /// <summary>One frame with a button pressed; the operation label says whether and where the game edited.</summary>
    private void ClickFrame(MouseButton button, Vector2 delta)
    {
        var before = session.Player.operateText!.Text;
        session.ButtonsDown.Add(button);
        Frame(delta);
        session.ButtonsDown.Remove(button);
        var after = session.Player.operateText!.Text;
        if (after == before)
        {
            // Nothing in reach, or a place refused next to the body.
            return;
        }

        var (placed, cell) = ParseOperation(after);
        Assert.Equal(button == MouseButton.Right, placed);
        var code = placed ? (int)BlockType.Stone : (int)BlockType.Air;
        edits[cell] = code;
        if (placed)
        {
            places++;
        }
        else
        {
            destroys++;
        }

        Assert.Equal(code, session.Map.getBlock(cell.x, cell.y, cell.z));
    }

    private void PauseAWhile()
    {
        pauses++;
        session.ReleaseAll();

        // A key tapped on the frame before must come up before it can be pressed again.
        Frame();
        Frame(taps: Key.Escape);
        Assert.False(session.Manager.MouseLocked);
        Assert.True(session.Manager.pausedUI.ActiveSelf);
        var standing = session.Player.Transform.Position;
        var saved = File.ReadAllBytes(session.WorldFile(World, "player.json"));

        // Held keys and mouse movement do nothing while paused, and the autosave waits.
        session.KeysDown.Add(Key.W);
        for (var i = random.Next(10, 200); i > 0; i--)
        {
            Frame(new Vector2(5f, -5f));
        }

        session.ReleaseAll();
        Assert.Equal(0f, session.Fixture.Services.Clock.TimeScale);
        Assert.Equal(standing, session.Player.Transform.Position);
        Assert.Equal(saved, File.ReadAllBytes(session.WorldFile(World, "player.json")));
    }

    /// <summary>Leaves for the menu, checks what was saved, and enters the world again one of two ways.</summary>
    private void LeaveAndReturn()
    {
        session.ReleaseAll();
        var scene = session.Scene;
        var player = session.Player;
        if (session.Manager.MouseLocked && random.NextDouble() < 0.5)
        {
            // Straight from play: the last frame still moves the player before the scene ends.
            session.Manager.BackHome();
            Frame();
        }
        else
        {
            if (session.Manager.MouseLocked)
            {
                Frame(taps: Key.Escape);
            }

            session.Click(session.Fixture.Find<Button>("BackToMenu"));
        }

        Assert.Equal(StartScene.NAME, session.Scene.Name);
        Assert.Empty(scene.Failures);
        var left = new PlayerInfo(player.Transform.Position, player.targetRotation, player.velocity, player.isFlying);
        var saved = session.Data.GetPlayerInfo(World);
        Assert.Equal(left, saved);
        AssertJournalHoldsEveryEdit();

        if (reentries % 2 == 0)
        {
            session.Menu.ToWorldList();
            var row = session.Menu.ListContent.Transform.Children
                .Select(r => r.Object.GetRequiredComponent<WorldItem>())
                .Single(r => r.Name.Text == World);
            session.Click(row.PlayButton);
        }
        else
        {
            session.Fixture.Services.Settings.Set(EventSystem.WORLD_NAME_SETTING, World);
            session.Fixture.Services.Scenes.Load(GameScene.NAME);
            Frame();
        }

        reentries++;
        Assert.Equal(GameScene.NAME, session.Scene.Name);
        Loaded();

        var restored = session.Player;
        Assert.Equal(left.position, restored.Transform.Position);
        Assert.Equal(left.rotation, restored.targetRotation);
        Assert.Equal(left.velocity, restored.velocity);
        Assert.Equal(left.position, session.Data.GetPlayerInfo(World).position);
        AssertGridsHoldEveryEdit();
    }

    private void Loaded()
    {
        for (var i = 0; i < 3000 && session.Manager.LoadingUI.ActiveSelf; i++)
        {
            Frame();
        }

        Assert.False(session.Manager.LoadingUI.ActiveSelf, "the world never finished loading");
        Assert.True(session.Manager.pausedUI.ActiveSelf);
        Assert.Empty(session.Scene.Failures);
    }

    /// <summary>Back to play, by the key or by the pause screen's button.</summary>
    private void Resume()
    {
        if (random.NextDouble() < 0.5)
        {
            Frame(taps: Key.Escape);
        }
        else
        {
            session.Click(session.Fixture.Find<Button>("Resume"));
        }

        Assert.True(session.Manager.MouseLocked);
        Assert.True(session.Fixture.Platform.PointerCaptured);
    }

    private void AssertJournalHoldsEveryEdit()
    {
        var journal = new Dictionary<(int x, int y, int z), int>();
        foreach (var record in session.Data.GetBlockEdit(World))
        {
            Assert.True(journal.TryAdd((record.x, record.y, record.z), record.block), "two records for one cell");
        }

        Assert.Equal(edits.OrderBy(e => e.Key), journal.OrderBy(e => e.Key));
    }

    private void AssertGridsHoldEveryEdit()
    {
        var map = session.Map;
        foreach (var ((x, y, z), code) in edits)
        {
            if (map.getChunkStatus(x >> 4, z >> 4) != ChunkStatus.Unload)
            {
                Assert.True(code == map.getBlock(x, y, z), "cell (" + x + "," + y + "," + z + ") holds " + map.getBlock(x, y, z) + ", edited to " + code);
                cellsCheckedInGrids++;
            }
            else
            {
                cellsInDroppedChunks++;
            }
        }
    }

    private void Frame(Vector2 mouse = default, params Key[] taps)
    {
        var playing = session.Scene.Name == GameScene.NAME && session.Manager.MouseLocked;
        session.Step(mouse, taps);
        if (playing && session.Scene.Name == GameScene.NAME)
        {
            played++;
            var p = session.Player.Transform.Position;
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
        }
    }

    private static (bool placed, (int x, int y, int z) cell) ParseOperation(string text)
    {
        const string place = "Operate: Place(";
        const string destroy = "Operate: Destroy(";
        var placed = text.StartsWith(place, StringComparison.Ordinal);
        Assert.True(placed || text.StartsWith(destroy, StringComparison.Ordinal), "unexpected operation text " + text);
        var inner = text[(placed ? place.Length : destroy.Length)..text.IndexOf(')')];
        var parts = inner.Split(',');
        Assert.Equal(3, parts.Length);
        return (placed, (Int(parts[0]), Int(parts[1]), Int(parts[2])));
    }

    private static int Int(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture);
}

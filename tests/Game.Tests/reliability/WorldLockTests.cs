/*
 * Plays copies of the game against each other over one world folder, with GameSession objects as
 * copies in this process and LockHolderProcess as a holder in another. Each attempt goes through
 * the menu or loads the world scene directly, and WorldFiles is compared before and after to show
 * that a refused copy changed nothing. Once the holder leaves or is killed, the same attempt must
 * succeed. The last test works below the menu and checks that releasing a world waits for
 * background work on its folder.
 */
using Cubestead.Control;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// One copy of the game writes a world at a time: a second copy, in this process or another, is
/// refused with the message and writes nothing; a copy that was killed keeps no one out.
/// </summary>
public sealed class WorldLockTests : IDisposable
{
    private const string World = "w";

    private readonly GameSession first = new();

    public enum Holder
    {
        LiveProcess,
        KilledProcess,
    }

    public enum Attempt
    {
        OpenFromList,
        Delete,
        LoadWorldScene,
    }

    public void Dispose() => first.Dispose();

    [Fact]
    public void A_second_copy_is_refused_while_the_first_plays_and_every_edit_of_both_reaches_blocks_json()
    {
        first.CreateThroughMenu(World);
        Assert.True(first.StepUntilLoaded());
        // Offsets 0 to 2 here and 3 for the second copy put the four digs in separate columns when
        // both players stand at the same spot, so no edit covers another.
        var dug = new[] { Dig(first, 0), Dig(first, 1), Dig(first, 2) };
        using var second = new GameSession(sharedDataPath: first.Fixture.DataPath);
        var before = WorldFiles();

        second.Fixture.Load(StartScene.NAME);
        OpenFromList(second);
        Assert.Equal(StartScene.NAME, second.Scene.Name);
        AssertRefused(second);
        second.Menu.AskDelete(World);
        second.Menu.ConfirmDeleting();
        AssertRefused(second);
        Assert.Equal(before, WorldFiles());

        // The second copy tries again without being restarted, so its earlier refusal must not
        // stick.
        first.Manager.BackHome();
        first.Step();
        OpenFromList(second);
        Assert.Equal(GameScene.NAME, second.Scene.Name);
        Assert.True(second.StepUntilLoaded());
        var dugBySecond = Dig(second, 3);
        // The roles are now swapped: the copy that held the world first is the one refused.
        OpenFromList(first);
        AssertRefused(first);
        second.Manager.BackHome();
        second.Step();
        // Both copies are shut down before the journal is read, so the check looks at what reached
        // the disk.
        second.Fixture.Host.Shutdown();
        first.Fixture.Host.Shutdown();

        first.Fixture.Load(StartScene.NAME);
        var edits = first.Data.GetBlockEdit(World).Select(e => (e.x, e.y, e.z, e.block)).ToHashSet();
        // A dug cell is recorded with block -1. The set ignores order, so the edits of the two
        // copies may stand in any sequence.
        Assert.All(dug.Append(dugBySecond), cell => Assert.Contains((cell.X, cell.Y, cell.Z, -1), edits));
    }

    [Theory]
    [InlineData(Holder.LiveProcess, Attempt.OpenFromList)]
    [InlineData(Holder.LiveProcess, Attempt.Delete)]
    [InlineData(Holder.LiveProcess, Attempt.LoadWorldScene)]
    [InlineData(Holder.KilledProcess, Attempt.OpenFromList)]
    [InlineData(Holder.KilledProcess, Attempt.Delete)]
    [InlineData(Holder.KilledProcess, Attempt.LoadWorldScene)]
    public void A_world_another_process_holds_is_refused_until_that_process_is_killed(Holder holder, Attempt attempt)
    {
        first.CreateThroughMenu(World);
        Assert.True(first.StepUntilLoaded());
        first.Manager.BackHome();
        first.Step();
        // The snapshot comes before the holder starts, so the final comparison also fails if the
        // lock leaves a new entry in the world folder.
        var before = WorldFiles();
        using var other = LockHolderProcess.Hold(first.WorldsPath + "/" + World);
        if (holder is Holder.KilledProcess)
        {
            other.Kill();
        }

        // One flag sets the expected outcome for all three attempts. With KilledProcess and Delete
        // it is false, so the world folder must be gone afterwards.
        var refused = holder is Holder.LiveProcess;
        switch (attempt)
        {
            case Attempt.OpenFromList:
                OpenFromList(first);
                Assert.Equal(refused ? StartScene.NAME : GameScene.NAME, first.Scene.Name);
                if (refused)
                {
                    AssertRefused(first);
                }
                else
                {
                    Assert.True(first.StepUntilLoaded());
                    Assert.False(first.Manager.errorUI!.ActiveSelf);
                }

                break;
            case Attempt.Delete:
                first.Menu.ToWorldList();
                first.Menu.AskDelete(World);
                first.Menu.ConfirmDeleting();
                Assert.Equal(refused, Directory.Exists(first.WorldsPath + "/" + World));
                if (refused)
                {
                    AssertRefused(first);
                }

                break;
            case Attempt.LoadWorldScene:
                // This goes past the world list, so the scene itself has to refuse. The message is
                // therefore looked for on its error screen and not in the menu's ListError.
                first.Fixture.Services.Settings.Set(EventSystem.WORLD_NAME_SETTING, World);
                first.Fixture.Load(GameScene.NAME);
                first.Step();
                Assert.Equal(refused, first.Manager.errorUI!.ActiveSelf);
                if (refused)
                {
                    Assert.Contains(WorldOpenElsewhereException.MESSAGE, first.Manager.errorText!.Text);
                }

                break;
        }

        // Only a refused attempt must leave the files alone, as a successful one may delete or
        // save them. Shutting down first brings writes made on exit into the comparison.
        if (refused)
        {
            first.Fixture.Host.Shutdown();
            Assert.Equal(before, WorldFiles());
        }
    }

    [Fact]
    public async Task The_lock_goes_only_once_the_background_rewrite_of_the_journal_has_finished()
    {
        first.CreateThroughMenu(World);
        Assert.True(first.StepUntilLoaded());
        var folder = first.WorldsPath + "/" + World;
        using var rewriting = new ManualResetEventSlim();
        // The job stands in for a long rewrite: it is registered under the world's folder and
        // blocks until the event is set.
        first.Fixture.Services.Background.Start(folder, rewriting.Wait);

        Task leaving;
        try
        {
            // ReleaseWorld is expected to block, so it runs on its own task and leaves the test
            // free to look at the lock meanwhile.
            leaving = Task.Run(() => first.Data.ReleaseWorld(World));

            // The delay must win the race. If the release returned within 200 ms, WhenAny would
            // hand back that task and the assertion would fail.
            Assert.NotSame(leaving, await Task.WhenAny(leaving, Task.Delay(200)));
            Assert.True(first.Fixture.Services.Locks.Holds(folder));
        }
        finally
        {
            // Setting the event in finally frees the blocked job even when an assertion above
            // fails, and does so before the event is disposed.
            rewriting.Set();
        }

        await leaving;
        Assert.False(first.Fixture.Services.Locks.Holds(folder));
    }

    // The three files' bytes, read as the world list reads them: the lock keeps no one from reading.
    private Dictionary<string, string> WorldFiles() =>
        Directory.GetFileSystemEntries(first.WorldsPath + "/" + World).ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    /// <summary>
    /// Digs one block two cells along z from the player and returns its position, so the caller can
    /// look for it in the journal later.
    /// </summary>
    private static (int X, int Y, int Z) Dig(GameSession session, int dx)
    {
        var feet = session.Player.Transform.Position;
        // Floor is needed for negative positions, because a plain cast rounds toward zero: -0.5
        // belongs to cell -1, but the cast gives 0.
        var (x, z) = ((int)MathF.Floor(feet.X) + dx, (int)MathF.Floor(feet.Z) + 2);
        var map = session.Map;
        // The search goes upward to the first empty height and takes the block below it. With
        // heights 1 to 64 filled and 65 empty, y is 64. First throws when no height from 1 to 250
        // is empty.
        var y = Enumerable.Range(1, 250).First(h => map.getBlock(x, h, z) < 0) - 1;
        map.deleteBlock(x, y, z);
        map.updateRound(x, y, z);
        return (x, y, z);
    }

    /// <summary>
    /// Works from either scene: a session that is still in a world goes back home first. Single
    /// then requires the list to hold exactly one world.
    /// </summary>
    private static void OpenFromList(GameSession session)
    {
        if (session.Scene.Name != StartScene.NAME)
        {
            session.Manager.BackHome();
            session.Step();
        }

        session.Menu.ToWorldList();
        var row = session.Menu.ListContent.Transform.Children.Single().Object.GetRequiredComponent<WorldItem>();
        session.Click(row.PlayButton);
        session.Step();
    }

    private static void AssertRefused(GameSession session)
    {
        Assert.True(session.Menu.ListError!.ActiveSelf, "no message on the world list");
        Assert.Equal(WorldOpenElsewhereException.MESSAGE, session.Menu.ListError.GetRequiredComponent<Label>().Text);
    }
}

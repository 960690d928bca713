/*
 * Builds a world through the menu, leaves it, swaps one of its files for a strange entry with
 * Plant, and then opens the world again on a worker task that races a time limit. Cases supplies
 * each pairing of file and Oddity to the one theory. The snapshot of the data path is taken after
 * planting, so a later write there shows as a difference. xUnit constructs the class anew for each
 * case, so no planted file carries over to the next one.
 */
using System.Diagnostics;
using Cubestead.Control;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;
using Xunit.Abstractions;

namespace Cubestead.Game.Tests.Reliability;

/// <summary>
/// Where a world file should be, something that is no regular file, or a file far too large:
/// the world scene refuses it at once, before any open that could wait or any read that could
/// run for ever, shows its error screen naming the file, and writes nothing.
/// </summary>
public sealed class StrangeFileTests(ITestOutputHelper output) : IDisposable
{
    private const string World = "w";
    private const string NotRegular = " is not a regular file";

    // Far more than any case needs; reached only if an open or a read hangs.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    public enum Oddity
    {
        Folder,
        Pipe,
        DanglingLink,
        LinkToEndlessDevice,
        Oversized,
    }

    public static TheoryData<string, Oddity> Cases()
    {
        // Four files times five oddities gives twenty cases.
        var cases = new TheoryData<string, Oddity>();
        foreach (var file in (string[])["world.json", "player.json", "blocks.json", "noise.json"])
        {
            foreach (var oddity in Enum.GetValues<Oddity>())
            {
                cases.Add(file, oddity);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_file_that_is_no_regular_file_or_is_too_large_is_refused_unopened_and_nothing_is_written(string file, Oddity oddity)
    {
        session.CreateThroughMenu(World);
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        session.Step();
        // noise.json lies in the config folder, while the other three lie in the world's own
        // folder.
        var path = file == "noise.json" ? session.ConfigPath + "/" + file : session.WorldFile(World, file);
        Plant(path, oddity);
        var before = Entries.Snapshot(session.Fixture.DataPath);
        var watch = Stopwatch.StartNew();

        // The load runs on the calling thread, so an open that hangs would hang the test with it.
        // On a worker task the hang stays there and the test can still report it.
        var opening = Task.Run(() =>
        {
            session.Fixture.Load(StartScene.NAME);
            session.Menu.ToWorldList();
            session.Click(session.Menu.ListContent.Transform.Children.Single().Object.GetRequiredComponent<WorldItem>().PlayButton);
            session.Fixture.Step(10);
        });
        var finished = await Task.WhenAny(opening, Task.Delay(Patience)) == opening;
        // This has to come before the assertion below, which throws on a timeout and would skip
        // the release.
        if (!finished && oddity is Oddity.Pipe)
        {
            Entries.ReleasePipe(path);
        }

        Assert.True(finished, "the world scene was still opening " + file + " after " + Patience.TotalSeconds + " s");
        // The task has already finished here. Awaiting it adds no wait, but rethrows an exception
        // raised inside it.
        await opening;
        output.WriteLine(file + ", " + oddity + ": " + watch.ElapsedMilliseconds + " ms to the error screen: " + session.Manager.errorText!.Text);
        Assert.Equal(GameScene.NAME, session.Scene.Name);
        Assert.True(session.Manager.errorUI!.ActiveSelf, "no error screen");
        Assert.False(session.Manager.LoadingUI.ActiveSelf);
        var message = session.Manager.errorText.Text;
        if (oddity is Oddity.Oversized)
        {
            // The planted file is one byte over the limit, the smallest size that must be refused.
            Assert.Contains(path + " is " + (Data.LargestFile + 1) + " bytes, over the 512 MB", message);
        }
        else
        {
            Assert.Contains(path + NotRegular, message);
        }

        Assert.Equal(before, Entries.Snapshot(session.Fixture.DataPath));
    }

    private void Plant(string path, Oddity oddity)
    {
        // The path must be free first, since a folder or link cannot be created over an existing
        // file. File.Delete does not throw when the file is missing.
        File.Delete(path);
        switch (oddity)
        {
            case Oddity.Folder:
                Directory.CreateDirectory(path);
                break;
            case Oddity.Pipe:
                Entries.MakePipe(path);
                break;
            case Oddity.DanglingLink:
                File.CreateSymbolicLink(path, session.Fixture.Root + "/nothing-here");
                break;
            case Oddity.LinkToEndlessDevice:
                // Reads from this device never reach an end, so code that reads to the end of the
                // file would not return.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                Entries.MakeSparse(path, Data.LargestFile + 1);
                break;
        }
    }
}

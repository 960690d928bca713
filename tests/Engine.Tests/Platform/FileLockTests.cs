/*
 * Takes a lock twice on one path and checks who is refused, with the first holder either a helper
 * process or a handle in this process. Each case gets its own root with a "world" folder in it,
 * while the lock file's name starts out absent. A refusal shows as null, and disposing a lock lets
 * it go.
 */
namespace Cubestead.Engine.Tests.Platform;

/// <summary>Locks on files and folders: held against other handles and other processes, gone with a killed holder.</summary>
public sealed class FileLockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"));

    public FileLockTests() => Directory.CreateDirectory(root + "/world");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("world")]
    [InlineData("latest.log.lock")]
    public void Another_process_keeps_the_lock_until_it_is_killed(string name)
    {
        var path = root + "/" + name;
        using var other = LockHolderProcess.Hold(path);

        Assert.Null(Take(path));
        // The holder gets no chance to let go by itself, so the second take succeeds only if the
        // lock ends with its process.
        other.Kill();

        using var taken = Take(path);
        Assert.NotNull(taken);
    }

    [Theory]
    [InlineData("world")]
    [InlineData("latest.log.lock")]
    public void A_second_handle_in_one_process_is_refused_until_the_first_lets_go(string name)
    {
        var path = root + "/" + name;
        var held = Take(path)!;

        Assert.Null(Take(path));
        held.Dispose();

        using var again = Take(path);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_lock_adds_nothing_to_the_folder_and_a_lock_file_goes_when_let_go()
    {
        using (FileLock.TryTakeFolder(root + "/world"))
        {
            Assert.Empty(Directory.GetFileSystemEntries(root + "/world"));
        }

        FileLock.TryTake(root + "/latest.log.lock")!.Dispose();

        // Only the folder from the constructor is left, so the lock file was removed on release.
        Assert.Equal([root + "/world"], Directory.GetFileSystemEntries(root));
    }

    [Fact]
    public void A_folder_renamed_away_while_locked_leaves_its_name_free()
    {
        using var held = FileLock.TryTakeFolder(root + "/world");
        Directory.Move(root + "/world", root + "/gone");
        Directory.CreateDirectory(root + "/world");

        // The first lock is still held on the moved folder; taking this one shows that a lock
        // belongs to the folder and not to its path.
        using var fresh = FileLock.TryTakeFolder(root + "/world");

        Assert.NotNull(fresh);
    }

    /// <summary>
    /// The folder has to exist beforehand to be locked as one; any other path is locked as a file.
    /// </summary>
    private static FileLock? Take(string path) => Directory.Exists(path) ? FileLock.TryTakeFolder(path) : FileLock.TryTake(path);
}

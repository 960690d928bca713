/*
 * Checks on real disk entries that inspection tells what stands at a path and that creation
 * refuses a taken one. The constructor lays out files, a folder, links and a pipe under a randomly
 * named root, xUnit builds the class anew for each case, and Dispose removes the tree. The rows
 * pick entries by name, so a rename has to be made in the constructor and in the rows alike. The
 * setup needs a system that has mkfifo and /dev/zero.
 */
using System.Diagnostics;

namespace Cubestead.Engine.Tests.Platform;

/// <summary>
/// Telling what stands at a path without opening it, through links, and creating files and
/// folders only where nothing stands, so that no planted link is ever followed.
/// </summary>
public sealed class FileInspectionTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"));
    private readonly RealFileSystem files = new();

    public FileInspectionTests()
    {
        Directory.CreateDirectory(root + "/folder");
        File.WriteAllText(root + "/regular", "12345");
        File.CreateSymbolicLink(root + "/link to regular", root + "/regular");
        File.CreateSymbolicLink(root + "/link to link", root + "/link to regular");
        Directory.CreateSymbolicLink(root + "/link to folder", root + "/folder");
        File.CreateSymbolicLink(root + "/dangling", root + "/nothing");
        // A link that names itself never leads to an entry, so it is expected to be told as
        // DanglingLink, like a link whose target is absent.
        File.CreateSymbolicLink(root + "/loop", root + "/loop");
        File.CreateSymbolicLink(root + "/link to device", "/dev/zero");
        // Opening a pipe to read waits for a writer, so an inspection that opened it would hang
        // here. The wait makes sure the pipe stands before a test looks.
        using var mkfifo = Process.Start("mkfifo", root + "/pipe");
        mkfifo.WaitForExit();
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("regular", FileKind.Regular, 5, false)]
    [InlineData("link to regular", FileKind.Regular, 5, true)]
    [InlineData("link to link", FileKind.Regular, 5, true)]
    [InlineData("folder", FileKind.Directory, -1, false)]
    [InlineData("link to folder", FileKind.Directory, -1, true)]
    [InlineData("pipe", FileKind.Other, 0, false)]
    [InlineData("link to device", FileKind.Other, 0, true)]
    [InlineData("dangling", FileKind.DanglingLink, 0, true)]
    [InlineData("loop", FileKind.DanglingLink, 0, true)]
    [InlineData("missing", FileKind.Missing, 0, false)]
    [InlineData("regular/below a file", FileKind.Missing, 0, false)]
    public void What_stands_at_a_path_is_told_without_opening_it(string name, FileKind kind, long length, bool isLink)
    {
        var entry = files.Inspect(root + "/" + name);

        Assert.Equal((kind, isLink), (entry.Kind, entry.IsLink));
        // A row gives -1 where the length is left unchecked, as for folders.
        if (length >= 0)
        {
            Assert.Equal(length, entry.Length);
        }
    }

    [Theory]
    [InlineData("regular")]
    [InlineData("link to regular")]
    [InlineData("dangling")]
    [InlineData("folder")]
    [InlineData("link to folder")]
    public void A_file_or_folder_is_created_only_where_nothing_stands(string name)
    {
        var path = root + "/" + name;
        var before = File.ReadAllBytes(root + "/regular");

        Assert.ThrowsAny<IOException>(() => files.WriteAndFlush(path, "new"u8));
        Assert.ThrowsAny<IOException>(() => files.CreateNewDirectory(path));

        Assert.Equal(before, File.ReadAllBytes(root + "/regular"));
        // The dangling link points at this name, so an entry here would mean that a create call
        // had followed the link.
        Assert.False(File.Exists(root + "/nothing") || Directory.Exists(root + "/nothing"));
        Assert.Empty(Directory.GetFileSystemEntries(root + "/folder"));
    }

    [Fact]
    public void A_new_folder_gets_its_missing_parents()
    {
        files.CreateNewDirectory(root + "/a/b/c");

        Assert.True(Directory.Exists(root + "/a/b/c"));
        Assert.Null(new DirectoryInfo(root + "/a/b/c").LinkTarget);
    }
}

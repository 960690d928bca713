/*
 * Writes a small byte array through NewFile into a fresh root, once through a stream that runs out
 * of room and otherwise straight to disk. What counts is the state left behind: no file after a
 * failed write, the old content where a file already stood, and all bytes after a success.
 */
using Cubestead.Engine.Tests.TestSupport;

namespace Cubestead.Engine.Tests.Platform;

/// <summary>A new file (a screenshot) on a disk that fills up: no empty or partial file stays, and an earlier file is never touched.</summary>
public sealed class NewFileTests : IDisposable
{
    private static readonly byte[] Picture = [1, 2, 3, 4, 5, 6, 7, 8];

    private readonly string root = Path.Combine(Path.GetTempPath(), "cubestead-tests", Guid.NewGuid().ToString("N"));

    public NewFileTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Both rooms are below the eight bytes of Picture: 0 fails at the start, 5 part of the way
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_write_that_fills_the_disk_leaves_no_file(int room)
    {
        var path = root + "/shot.png";

        var error = Assert.Throws<IOException>(() => NewFile.Write(path, Picture, file => new FillingStream(file, room)));

        Assert.StartsWith("No space left on device", error.Message);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void An_existing_file_is_neither_replaced_nor_removed()
    {
        var path = root + "/shot.png";
        File.WriteAllText(path, "earlier");

        Assert.Throws<IOException>(() => NewFile.Write(path, Picture));

        // Checking the content also catches a clean-up after the failure that would delete a file
        // the call had not made.
        Assert.Equal("earlier", File.ReadAllText(path));
    }

    [Fact]
    public void A_write_with_room_keeps_every_byte()
    {
        var path = root + "/shot.png";

        NewFile.Write(path, Picture);

        Assert.Equal(Picture, File.ReadAllBytes(path));
    }
}

/*
 * Checks how a path is rewritten for display with a given separator. With a backslash, forward
 * slashes are turned into it; with a forward slash the path stays as it is, since a backslash may
 * be part of a Unix file name.
 */
namespace Cubestead.Engine.Tests.Platform;

public sealed class SystemPathTests
{
    [Theory]
    [InlineData(@"Z:\home\me\data/screenshots/2026-12-26.png", '\\', @"Z:\home\me\data\screenshots\2026-12-26.png")]
    [InlineData(@"C:\Users\me\AppData\Local/Cubestead/data/worlds/abc/edits.log", '\\', @"C:\Users\me\AppData\Local\Cubestead\data\worlds\abc\edits.log")]
    [InlineData("/home/me/.local/share/Cubestead/data/screenshots/a.png", '/', "/home/me/.local/share/Cubestead/data/screenshots/a.png")]
    [InlineData(@"/home/me/odd\name/a.png", '/', @"/home/me/odd\name/a.png")]
    public void A_path_in_the_log_is_written_with_the_systems_own_separator(string path, char separator, string shown)
    {
        Assert.Equal(shown, SystemPath.Shown(path, separator));
    }
}

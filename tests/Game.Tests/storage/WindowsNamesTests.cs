/*
 * Checks the text WindowsNames.Refusal returns for a folder name: null when the name may be used,
 * otherwise a sentence with the reason. One table of names and expected results feeds one theory.
 * The comparison is exact, so the wording and the letter case in which the name is echoed are
 * pinned too.
 */
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Storage;

public sealed class WindowsNamesTests
{
    /// <summary>
    /// Some rows settle which reason wins. "Test: 1?" holds two forbidden characters and reports
    /// the colon, which comes first; "CON." reports its trailing dot, not the device name. "PRN
    /// .world" shows that a device name counts even with a space and an extension after it.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Test: 1?", "Windows does not allow the character \":\" in a folder name!" },
        { "why?", "Windows does not allow the character \"?\" in a folder name!" },
        { "a<b>", "Windows does not allow the character \"<\" in a folder name!" },
        { "say \"hi\"", "Windows does not allow the character \"\"\" in a folder name!" },
        { "pipe|star*", "Windows does not allow the character \"|\" in a folder name!" },
        { "CON", "Windows keeps the name CON for a device: choose another!" },
        { "nul", "Windows keeps the name nul for a device: choose another!" },
        { "Aux.txt", "Windows keeps the name Aux for a device: choose another!" },
        { "PRN .world", "Windows keeps the name PRN for a device: choose another!" },
        { "COM1", "Windows keeps the name COM1 for a device: choose another!" },
        { "lpt9", "Windows keeps the name lpt9 for a device: choose another!" },
        { "COM²", "Windows keeps the name COM² for a device: choose another!" },
        { "Dot.", WindowsNames.ENDS_WITH_DOT_OR_SPACE },
        { "space ", WindowsNames.ENDS_WITH_DOT_OR_SPACE },
        { "CON.", WindowsNames.ENDS_WITH_DOT_OR_SPACE },
        { "COM0", null },
        { "COM10", null },
        { "CONSOLE", null },
        { "my con", null },
        { "nul world", null },
        { ".hidden", null },
        { "Welt über Öl", null },
        { "abc", null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_Windows_cannot_make_a_folder_of_is_refused_with_its_reason(string name, string? reason)
    {
        Assert.Equal(reason, WindowsNames.Refusal(name));
    }
}

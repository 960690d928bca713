/*
 * Turns keys and mouse buttons into the text that InputTrigger.Label returns. Keys with a symbol
 * or a reworded name get a fixed label from the switch; the others fall through to Spaced, which
 * splits the enum name into words. InputTrigger.Name uses the enum name directly, so rewording a
 * label here leaves parsing by name unaffected.
 */
using System.Text;

namespace Cubestead.Engine;

/// <summary>What a key is called where a player reads it: "W", "Left Shift", "Page Up", "Keypad +".</summary>
public static class KeyNames
{
    public static string Label(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.KeypadDecimal => "Keypad .",
        Key.KeypadDivide => "Keypad /",
        Key.KeypadMultiply => "Keypad *",
        Key.KeypadSubtract => "Keypad -",
        Key.KeypadAdd => "Keypad +",
        _ => Spaced(key.ToString()),
    };

    public static string Label(MouseButton button) => button + " button";

    // "Digit1" is "1", "Keypad1" is "Keypad 1", "PageUp" is "Page Up".
    private static string Spaced(string name)
    {
        if (name.StartsWith("Digit", StringComparison.Ordinal))
        {
            return name["Digit".Length..];
        }

        var text = new StringBuilder(name.Length + 2);
        for (var i = 0; i < name.Length; i++)
        {
            // A space goes before a capital or the first digit of a run, but not at index 0. The
            // 'F' test keeps "F11" whole: its first 1 follows F, its second follows a digit.
            var startsWord = i > 0 && (char.IsUpper(name[i]) || (char.IsDigit(name[i]) && !char.IsDigit(name[i - 1]) && name[i - 1] != 'F'));
            if (startsWord)
            {
                text.Append(' ');
            }

            text.Append(name[i]);
        }

        return text.ToString();
    }
}

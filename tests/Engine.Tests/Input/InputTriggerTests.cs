/*
 * Checks how an input trigger, which is either a key or a mouse button, maps to a name and a label
 * and how one is picked from a frame's input. Names must survive a round trip through TryParse,
 * labels must differ, and strings that merely resemble a name must be refused. The last test hands
 * FirstPressed hand-built input states, so no host or scene is involved.
 */
namespace Cubestead.Engine.Tests.Input;

public sealed class InputTriggerTests
{
    private static IEnumerable<InputTrigger> Every =>
        Enum.GetValues<Key>().Select(InputTrigger.Of).Concat(Enum.GetValues<MouseButton>().Select(InputTrigger.Of));

    [Fact]
    public void Every_key_and_button_reads_back_from_its_name_and_no_two_read_alike()
    {
        foreach (var trigger in Every)
        {
            Assert.True(InputTrigger.TryParse(trigger.Name, out var back), trigger.Name);
            Assert.Equal(trigger, back);
        }

        // Distinct drops duplicates, so the counts agree only if no label is shared, even between
        // a key and a button.
        Assert.Equal(Every.Count(), Every.Select(t => t.Label).Distinct().Count());
    }

    [Theory]
    [InlineData("LeftShift", "Left Shift")]
    [InlineData("Digit1", "1")]
    [InlineData("Keypad7", "Keypad 7")]
    [InlineData("KeypadAdd", "Keypad +")]
    [InlineData("F11", "F11")]
    [InlineData("PageUp", "Page Up")]
    [InlineData("Up", "Up arrow")]
    [InlineData("MouseRight", "Right button")]
    public void A_trigger_reads_as_a_player_names_it(string name, string label)
    {
        Assert.True(InputTrigger.TryParse(name, out var trigger));
        Assert.Equal(label, trigger.Label);
    }

    /// <summary>
    /// Enum.TryParse would accept a number such as "3", so that case has to be refused explicitly;
    /// "space" shows that case matters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("space")]
    [InlineData("Mouse")]
    [InlineData("MouseBack")]
    [InlineData("3")]
    [InlineData("Spacebar")]
    public void A_name_that_is_no_key_or_button_is_refused(string name) =>
        Assert.False(InputTrigger.TryParse(name, out _));

    [Fact]
    public void The_first_pressed_trigger_is_a_key_before_a_button_and_none_without_a_press()
    {
        // Space must win over Z and over the left button pressed in the same frame.
        var both = new InputState
        {
            KeysPressed = new HashSet<Key> { Key.Z, Key.Space },
            ButtonsPressed = new HashSet<MouseButton> { MouseButton.Left },
            KeysDown = new HashSet<Key> { Key.W },
        };
        var button = new InputState { ButtonsPressed = new HashSet<MouseButton> { MouseButton.Middle } };

        Assert.Equal(InputTrigger.Of(Key.Space), InputTrigger.FirstPressed(both));
        Assert.Equal(InputTrigger.Of(MouseButton.Middle), InputTrigger.FirstPressed(button));
        Assert.Null(InputTrigger.FirstPressed(new InputState { KeysDown = new HashSet<Key> { Key.W } }));
    }
}

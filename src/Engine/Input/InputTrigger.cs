namespace Cubestead.Engine;

/// <summary>
/// A key or a mouse button: what a control is bound to. Its <see cref="Name"/> is the stable
/// form for files ("W", "LeftShift", "MouseRight"); its <see cref="Label"/> the one a player reads.
/// </summary>
public readonly record struct InputTrigger
{
    private const string MousePrefix = "Mouse";

    private InputTrigger(Key? key, MouseButton? button)
    {
        AsKey = key;
        AsButton = button;
    }

    public Key? AsKey { get; }

    public MouseButton? AsButton { get; }

    public string Name => AsButton is { } button ? MousePrefix + button : AsKey.GetValueOrDefault().ToString();

    public string Label => AsButton is { } button ? KeyNames.Label(button) : KeyNames.Label(AsKey.GetValueOrDefault());

    public static InputTrigger Of(Key key) => new(key, null);

    public static InputTrigger Of(MouseButton button) => new(null, button);

    public bool IsDown(InputState input) => AsButton is { } button ? input.IsButtonDown(button) : input.IsKeyDown(AsKey.GetValueOrDefault());

    public bool IsPressed(InputState input) => AsButton is { } button ? input.IsButtonPressed(button) : input.IsKeyPressed(AsKey.GetValueOrDefault());

    /// <summary>A trigger from its <see cref="Name"/>; letter case counts, and numbers are no names.</summary>
    public static bool TryParse(string? name, out InputTrigger trigger)
    {
        trigger = default;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0]))
        {
            return false;
        }

        if (name.StartsWith(MousePrefix, StringComparison.Ordinal)
            && Enum.TryParse<MouseButton>(name[MousePrefix.Length..], ignoreCase: false, out var button)
            && Enum.IsDefined(button))
        {
            trigger = Of(button);
            return true;
        }

        if (Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key))
        {
            trigger = Of(key);
            return true;
        }

        return false;
    }

    /// <summary>The first key or button pressed this frame, keys before buttons, each in its enum's order; null if none.</summary>
    public static InputTrigger? FirstPressed(InputState input)
    {
        Key? first = null;
        foreach (var key in input.KeysPressed)
        {
            first = first is null || key < first ? key : first;
        }

        if (first is { } pressed)
        {
            return Of(pressed);
        }

        foreach (var button in Enum.GetValues<MouseButton>())
        {
            if (input.IsButtonPressed(button))
            {
                return Of(button);
            }
        }

        return null;
    }
}

namespace Cubestead.Engine;

/// <summary>Everything a person did in one frame.</summary>
public sealed class InputState
{
    public static InputState Empty { get; } = new();

    public int ScreenWidth { get; init; }

    public int ScreenHeight { get; init; }

    public static InputState Idle(int width, int height) => new() { ScreenWidth = width, ScreenHeight = height };
}

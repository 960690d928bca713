/*
 * Carries the settings with which WindowHost opens and paces its window.
 */
namespace Cubestead.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Cubestead";

    /// <summary>
    /// False keeps sync off for good, whatever the platform's own VSync says.
    /// </summary>
    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;
}

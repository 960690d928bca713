namespace Cubestead.Engine.Raylib;

/// <summary>The desktop window as the game's platform: pointer capture, quitting, frame pacing.</summary>
public sealed class RaylibPlatform : IPlatform
{
    public bool PointerCaptured { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Unthrottled { get; set; }

    public bool MouseAsFinger { get; set; }

    /// <summary>Recorded here; the window host applies it after the frame step.</summary>
    public void CapturePointer(bool captured) => PointerCaptured = captured;

    // A desktop screen does not sleep under a running game window.
    public void KeepScreenAwake()
    {
    }

    public void Quit() => QuitRequested = true;
}

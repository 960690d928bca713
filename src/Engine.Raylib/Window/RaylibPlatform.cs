namespace Cubestead.Engine.Raylib;

/// <summary>The desktop window as the game's platform: pointer capture, quitting, frame pacing.</summary>
public sealed class RaylibPlatform : IPlatform
{
    private volatile bool quitRequested;

    public bool PointerCaptured { get; private set; }

    /// <summary>Read by the frame loop, set by the game or by a stop signal on another thread.</summary>
    public bool QuitRequested => quitRequested;

    public bool Unthrottled { get; set; }

    public bool MouseAsFinger { get; set; }

    public int FrameLimit { get; set; }

    public bool VSync { get; set; } = true;

    public bool Idle { get; set; }

    /// <summary>The screenshot asked for in this frame, saved by the window host once the frame is drawn.</summary>
    internal (string Path, Action<Exception?> Done)? PendingScreenshot { get; set; }

    public void SaveScreenshot(string path, Action<Exception?> done) => PendingScreenshot = (path, done);

    /// <summary>Recorded here; the window host applies it after the frame step.</summary>
    public void CapturePointer(bool captured) => PointerCaptured = captured;

    // A desktop screen does not sleep under a running game window.
    public void KeepScreenAwake()
    {
    }

    public void Quit() => quitRequested = true;
}

namespace Cubestead.Engine;

/// <summary>What the game asks of the window or device it runs in.</summary>
public interface IPlatform
{
    /// <summary>Locks the pointer to the window and hides it, or frees and shows it.</summary>
    void CapturePointer(bool captured);

    bool PointerCaptured { get; }

    void KeepScreenAwake();

    void Quit();

    /// <summary>While set, frames run as fast as the machine allows (no vsync), for example while a loading screen empties a queue.</summary>
    bool Unthrottled { get; set; }

    /// <summary>While set, the mouse acts as finger 0 (a desktop window reports no touch points for it).</summary>
    bool MouseAsFinger { get; set; }

    /// <summary>Frames a second at most while playing; 0 for no limit beyond vsync.</summary>
    int FrameLimit { get; set; }

    /// <summary>Whether frames wait for the display's refresh.</summary>
    bool VSync { get; set; }

    /// <summary>While set, nothing on screen needs many frames (a menu, the pause screen): frames are capped low to spare the processor.</summary>
    bool Idle { get; set; }

    /// <summary>Saves the frame being drawn as a PNG at a path where nothing stands yet, once it is drawn; then calls back with the failure, if any.</summary>
    void SaveScreenshot(string path, Action<Exception?> done);
}

/// <summary>A platform without a window: it records what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool PointerCaptured { get; private set; }

    public bool ScreenKeptAwake { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Unthrottled { get; set; }

    public bool MouseAsFinger { get; set; }

    public int FrameLimit { get; set; }

    public bool VSync { get; set; } = true;

    public bool Idle { get; set; }

    /// <summary>The screenshots asked for; headless there is no frame, so each is an empty file.</summary>
    public List<string> Screenshots { get; } = [];

    public void CapturePointer(bool captured) => PointerCaptured = captured;

    public void SaveScreenshot(string path, Action<Exception?> done)
    {
        Screenshots.Add(path);
        try
        {
            NewFile.Write(path, []);
            done(null);
        }
        catch (IOException error)
        {
            done(error);
        }
    }

    public void KeepScreenAwake() => ScreenKeptAwake = true;

    public void Quit() => QuitRequested = true;
}

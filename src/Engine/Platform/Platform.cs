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
}

/// <summary>A platform without a window: it records what was asked of it.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public bool PointerCaptured { get; private set; }

    public bool ScreenKeptAwake { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool Unthrottled { get; set; }

    public bool MouseAsFinger { get; set; }

    public void CapturePointer(bool captured) => PointerCaptured = captured;

    public void KeepScreenAwake() => ScreenKeptAwake = true;

    public void Quit() => QuitRequested = true;
}

using System.Globalization;

namespace Cubestead.Window.Tests;

/// <summary>
/// The program's window on the X display, driven through xdotool like a person at the desk, and
/// photographed through ImageMagick's import.
/// </summary>
internal sealed class GameWindow
{
    // The interface canvas is this many units tall, scaled to the window height.
    private const float CanvasHeight = 720f;

    private readonly string id;

    private GameWindow(string id, int width, int height)
    {
        this.id = id;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Polls for a mapped window named Cubestead that belongs to the process.</summary>
    public static GameWindow? Find(AppProcess app, TimeSpan limit)
    {
        var until = app.Now + limit;
        while (app.Now < until && !app.HasExited)
        {
            var (code, output, _) = Tool.TryRun("xdotool", Tool.DefaultLimit, "search", "--all", "--onlyvisible", "--pid", app.Id.ToString(CultureInfo.InvariantCulture), "--name", "Cubestead");
            var found = code == 0 ? System.Text.Encoding.UTF8.GetString(output).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];
            if (found.Length > 0)
            {
                var (width, height) = Geometry(found[^1]);
                if (width > 0 && height > 0)
                {
                    return new GameWindow(found[^1], width, height);
                }
            }

            Thread.Sleep(200);
        }

        return null;
    }

    /// <summary>A touchpad's tap at a point in canvas units from the centre: pressed and let go 10 ms apart, inside one frame.</summary>
    public void TapFromCentre(float x, float y)
    {
        PointAt(x, y);
        Tool.Run("xdotool", "mousedown", "1", "sleep", "0.01", "mouseup", "1");
    }

    /// <summary>Puts the pointer on a point in canvas units from the centre and lets the frame it causes go out.</summary>
    public void PointAt(float x, float y)
    {
        var scale = Height / CanvasHeight;
        var px = (int)MathF.Round((Width / 2f) + (x * scale));
        var py = (int)MathF.Round((Height / 2f) + (y * scale));
        Tool.Run("xdotool", "mousemove", "--window", id, "--sync", Text(px), Text(py));
        // The move makes the idle menu draw a frame; what follows comes once that frame is out.
        Thread.Sleep(200);
    }

    /// <summary>A click with no pause between press and release (X buttons: 1 left, 3 right), where the pointer stands.</summary>
    public void InstantClick(int button) => Tool.Run("xdotool", "click", Text(button));

    /// <summary>Clicks a point given in canvas units from the window's centre, y pointing down.</summary>
    public void ClickFromCentre(float x, float y, Action? released = null)
    {
        var scale = Height / CanvasHeight;
        var px = (int)MathF.Round((Width / 2f) + (x * scale));
        var py = (int)MathF.Round((Height / 2f) + (y * scale));
        Tool.Run("xdotool", "mousemove", "--window", id, "--sync", Text(px), Text(py));
        // Held for a few frames, as a finger would, so no frame can miss it.
        Tool.Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        Tool.Run("xdotool", "mouseup", "1");
        released?.Invoke();
        Thread.Sleep(150);
    }

    public void Type(string text)
    {
        Focus();
        Tool.Run("xdotool", "type", "--delay", "60", text);
        Thread.Sleep(150);
    }

    /// <summary>A key pressed and let go at once, both inside one frame.</summary>
    public void TapKey(string key)
    {
        Focus();
        Tool.Run("xdotool", "key", key);
    }

    public void Press(string key)
    {
        Focus();
        Tool.Run("xdotool", "keydown", key);
        Thread.Sleep(120);
        Tool.Run("xdotool", "keyup", key);
    }

    /// <summary>Holds a key down until <see cref="KeyUp"/>, as a player walking does.</summary>
    public void KeyDown(string key)
    {
        Focus();
        Tool.Run("xdotool", "keydown", key);
    }

    public void KeyUp(string key) => Tool.TryRun("xdotool", Tool.DefaultLimit, "keyup", key);

    // Keys go through the X test extension to the focused window; events sent to a window directly are often ignored.
    private void Focus() => Tool.TryRun("xdotool", TimeSpan.FromSeconds(3), "windowfocus", "--sync", id);

    /// <summary>Moves the mouse by pixels; while the pointer is captured this turns the view.</summary>
    public void Turn(int dx, int dy) => Tool.Run("xdotool", "mousemove_relative", "--", Text(dx), Text(dy));

    /// <summary>Photographs the window into a PNG beside the other shots and returns its pixels.</summary>
    public Screenshot Capture(string pngPath)
    {
        // import has been seen to stall now and then while the window is busy; a second try goes through.
        var (code, _, error) = (-1, Array.Empty<byte>(), "");
        for (var attempt = 0; attempt < 3 && code != 0; attempt++)
        {
            (code, _, error) = Tool.TryRun("import", TimeSpan.FromSeconds(8), "-window", id, "png:" + pngPath);
        }

        if (code != 0)
        {
            throw new InvalidOperationException("could not photograph the window: " + error);
        }

        return Screenshot.FromPpm(Tool.RunBytes("convert", pngPath, "-depth", "8", "ppm:-"));
    }

    private static (int Width, int Height) Geometry(string window)
    {
        var (code, output, _) = Tool.TryRun("xdotool", Tool.DefaultLimit, "getwindowgeometry", "--shell", window);
        if (code != 0)
        {
            return (0, 0);
        }

        var values = System.Text.Encoding.UTF8.GetString(output)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => pair[1]);
        return (Number(values, "WIDTH"), Number(values, "HEIGHT"));
    }

    private static int Number(Dictionary<string, string> values, string key) =>
        values.TryGetValue(key, out var text) && int.TryParse(text, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

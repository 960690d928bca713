using System.Globalization;
using Xunit.Abstractions;

namespace Cubestead.Window.Tests;

/// <summary>
/// One run of the program in a fresh data folder, with the steps a player takes from the menu into
/// a new world. Screenshots and the program's output are kept in <see cref="ShotsFolder"/>.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    // Menu controls are found on the screen, as a person finds them, along two vertical lines in
    // canvas units from the window's centre: one through the buttons (320 wide) and the text fields
    // (400 wide), one through the fields only. Controls are 48 to 52 units tall.
    private const float ButtonLine = -150f;
    private const float FieldLine = 180f;
    private const float ShortestControl = 36f;
    private const float TallestControl = 70f;

    // Every wait of a session comes out of this, so a hung program cannot hold the run for long.
    private static readonly TimeSpan Allowance = TimeSpan.FromSeconds(170);

    private readonly ITestOutputHelper output;
    private readonly string dataFolder;
    private GameWindow? window;
    private (float X, float Y) createButton;

    private PlaySession(ITestOutputHelper output, string shotsFolder, string dataFolder, AppProcess app)
    {
        this.output = output;
        this.dataFolder = dataFolder;
        ShotsFolder = shotsFolder;
        App = app;
    }

    public string ShotsFolder { get; }

    public AppProcess App { get; }

    /// <summary>The wanted wait, cut to what is left of the session's allowance.</summary>
    public TimeSpan Budget(TimeSpan wanted)
    {
        var left = Allowance - App.Now;
        return left < TimeSpan.Zero ? TimeSpan.Zero : left < wanted ? left : wanted;
    }

    public GameWindow Window => window ?? throw new InvalidOperationException("the window is not open yet");

    /// <summary>Why a window test cannot run here, or null when it can.</summary>
    public static string? MissingPrerequisite()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no DISPLAY is set: the window test needs an X display (CI starts Xvfb)";
        }

        var missing = new[] { "xdotool", "import", "convert" }.Where(tool => !Tool.Exists(tool)).ToList();
        return missing.Count > 0 ? "missing " + string.Join(", ", missing) + " (Debian packages xdotool and imagemagick)" : null;
    }

    public static PlaySession Start(ITestOutputHelper output, string label)
    {
        var dll = AppProcess.LocateApp();
        Assert.True(File.Exists(dll), "the app is not built at " + dll + ": build the solution first");
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots", stamp + "-" + label);
        Directory.CreateDirectory(shots);
        var data = Path.Combine(Path.GetTempPath(), "cubestead-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        output.WriteLine("screenshots and program output: " + shots);
        return new PlaySession(output, shots, data, AppProcess.Start(dll, data, Path.Combine(shots, "program-output.txt")));
    }

    /// <summary>Waits for the window and the filled menu, and returns the menu's screenshot.</summary>
    public Screenshot OpenMenu()
    {
        window = GameWindow.Find(App, Budget(TimeSpan.FromSeconds(20)));
        Assert.True(window is not null, "no window named Cubestead appeared within 20 s" + Exited());
        Assert.True(App.WaitForLine("[LoadList]", Budget(TimeSpan.FromSeconds(15))) is not null, "the menu never logged [LoadList]" + Exited());
        output.WriteLine("window " + Window.Width + " x " + Window.Height);

        // The first frames may still be on their way to the screen.
        Screenshot menu;
        var until = App.Now + TimeSpan.FromSeconds(5);
        do
        {
            Thread.Sleep(300);
            menu = Shoot("1-menu");
        }
        while (menu.DistinctColours(0, menu.Height) < 16 && App.Now < until);
        return menu;
    }

    /// <summary>The home screen's buttons found on its screenshot, top to bottom.</summary>
    public List<(float X, float Y)> HomeButtons(Screenshot menu) => Controls(menu, ButtonLine);

    /// <summary>Opens the form from the home screen and fills both fields; returns the filled form's screenshot.</summary>
    public Screenshot FillForm(Screenshot menu, string name, string seed)
    {
        // The home screen's buttons, top to bottom: Play, New World, Exit.
        var buttons = Controls(menu, ButtonLine);
        Assert.True(buttons.Count >= 3, "expected the three home buttons, found " + Describe(buttons));
        var mark = App.LineCount;
        Click(buttons[1]);
        Assert.True(App.WaitForLine("[ToNewWorld]", Budget(TimeSpan.FromSeconds(5)), mark) is not null, "clicking New World did not open the form; home buttons at " + Describe(buttons));

        Thread.Sleep(300);
        var empty = Shoot("2-form-empty");
        var fields = Controls(empty, FieldLine);
        Assert.True(fields.Count >= 2, "expected the name and seed fields, found " + Describe(fields));
        var below = Controls(empty, ButtonLine).Where(c => c.Y > fields[1].Y + 30f).ToList();
        Assert.True(below.Count >= 1, "no Create button under the seed field");
        createButton = below[0];

        Click(fields[0]);
        Window.Type(name);
        Click(fields[1]);
        Window.Type(seed);
        Thread.Sleep(300);
        return Shoot("3-form");
    }

    /// <summary>Clicks Create and returns the moment of the release, on the program's clock.</summary>
    public TimeSpan ClickCreate()
    {
        var released = TimeSpan.Zero;
        Window.ClickFromCentre(createButton.X, createButton.Y, () => released = App.Now);
        return released;
    }

    /// <summary>The world's folder in the data folder.</summary>
    public string WorldFolder(string name) => Path.Combine(dataFolder, "data", "worlds", name);

    public string LogFile => Path.Combine(dataFolder, "logs", "latest.log");

    public Screenshot Shoot(string name)
    {
        var shot = Window.Capture(Path.Combine(ShotsFolder, name + ".png"));
        return shot;
    }

    public void Click((float X, float Y) at) => Window.ClickFromCentre(at.X, at.Y);

    // Centres of the controls crossed by the line, in canvas units from the window's centre.
    private List<(float X, float Y)> Controls(Screenshot shot, float line)
    {
        var scale = shot.Height / 720f;
        var x = (int)MathF.Round((shot.Width / 2f) + (line * scale));
        return shot.Bands(x, (int)(ShortestControl * scale), (int)MathF.Ceiling(TallestControl * scale))
            .Select(b => (line, (((b.Top + b.Bottom) / 2f) - (shot.Height / 2f)) / scale))
            .ToList();
    }

    private static string Describe(List<(float X, float Y)> controls) =>
        controls.Count == 0 ? "none" : string.Join(", ", controls.Select(c => "(" + c.X.ToString("F0", CultureInfo.InvariantCulture) + ", " + c.Y.ToString("F0", CultureInfo.InvariantCulture) + ")"));

    public string Exited() => App.HasExited ? " (the program has exited; see " + Path.Combine(ShotsFolder, "program-output.txt") + ")" : "";

    public void Dispose()
    {
        App.Dispose();
        try
        {
            if (File.Exists(LogFile))
            {
                File.Copy(LogFile, Path.Combine(ShotsFolder, "latest.log"), overwrite: true);
            }

            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException error)
        {
            output.WriteLine("could not tidy " + dataFolder + ": " + error.Message);
        }
    }
}

using System.Globalization;
using Xunit.Abstractions;

namespace Cubestead.Window.Tests;

/// <summary>
/// One run of the program in a fresh data folder, with the steps a player takes from the menu into
/// a new world. Screenshots and the program's output are kept in <see cref="ShotsFolder"/>.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    // Menu controls in canvas units from the window's centre, y down, as the start scene lays them
    // out: the home panel is 400 tall, the form 520, both centred; widgets hang from the panel top.
    private static readonly (float X, float Y) NewWorldButton = (0f, -200f + 204f + 26f);
    private static readonly (float X, float Y) NameField = (0f, -260f + 120f + 24f);
    private static readonly (float X, float Y) SeedField = (0f, -260f + 214f + 24f);
    private static readonly (float X, float Y) CreateButton = (0f, -260f + 330f + 26f);

    private readonly ITestOutputHelper output;
    private readonly string dataFolder;
    private GameWindow? window;

    private PlaySession(ITestOutputHelper output, string shotsFolder, string dataFolder, AppProcess app)
    {
        this.output = output;
        this.dataFolder = dataFolder;
        ShotsFolder = shotsFolder;
        App = app;
    }

    public string ShotsFolder { get; }

    public AppProcess App { get; }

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
        window = GameWindow.Find(App, TimeSpan.FromSeconds(30));
        Assert.True(window is not null, "no window named Cubestead appeared within 30 s" + Exited());
        Assert.True(App.WaitForLine("[LoadList]", TimeSpan.FromSeconds(20)) is not null, "the menu never logged [LoadList]" + Exited());
        output.WriteLine("window " + Window.Width + " x " + Window.Height);

        // The first frames may still be on their way to the screen.
        Screenshot menu;
        var until = App.Now + TimeSpan.FromSeconds(10);
        do
        {
            Thread.Sleep(300);
            menu = Shoot("1-menu");
        }
        while (menu.DistinctColours(0, menu.Height) < 16 && App.Now < until);
        return menu;
    }

    /// <summary>Opens the form and fills both fields; returns the form's screenshot.</summary>
    public Screenshot FillForm(string name, string seed)
    {
        var mark = App.LineCount;
        Click(NewWorldButton);
        Assert.True(App.WaitForLine("[ToNewWorld]", TimeSpan.FromSeconds(5), mark) is not null, "clicking New World did not open the form");
        Click(NameField);
        Window.Type(name);
        Click(SeedField);
        Window.Type(seed);
        Thread.Sleep(300);
        return Shoot("2-form");
    }

    /// <summary>Clicks Create and returns the moment of the release, on the program's clock.</summary>
    public TimeSpan ClickCreate()
    {
        var released = TimeSpan.Zero;
        Window.ClickFromCentre(CreateButton.X, CreateButton.Y, () => released = App.Now);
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

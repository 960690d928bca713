using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Opens the window and runs the frame loop: poll input, step the engine, prepare the picture
/// (on every frame, shown or not), then draw the world and the interface. Closing the window, the
/// game's quit or a stop signal ends the loop, after which the scene is shut down so its objects
/// hear of it.
/// </summary>
public sealed class WindowHost
{
    private readonly Host host;
    private readonly RaylibPlatform platform;
    private readonly WindowOptions options;
    private InterfaceRenderer? interfaceRenderer;
    /// <summary>Frames a second on a menu or the pause screen, where nothing moves but the pointer.</summary>
    public const int IdleFrameRate = 30;

    // Shorter than anyone takes to see a new screen and click on it, longer than a double click's second press.
    private const float SceneClickQuietSeconds = 0.3f;

    private readonly Stopwatch clock = Stopwatch.StartNew();

    // How long a stop signal waits for the frame loop to save and close before it forces the exit.
    private static readonly TimeSpan StopGrace = TimeSpan.FromSeconds(3);

    // While the game runs unthrottled (loading), a frame is shown about this often; the steps
    // between go without drawing, since presenting a frame costs more than the step itself.
    private const double UnthrottledShowSeconds = 1.0 / 30.0;
    private bool vsyncOn;
    private bool pointerCaptured;
    private double frameStart = -1;
    private Scene? drawnScene;
    private int drawnWidth;
    private int drawnHeight;
    private double drawnAt = double.NegativeInfinity;

    public WindowHost(Host host, RaylibPlatform platform, WindowOptions? options = null)
    {
        this.host = host;
        this.platform = platform;
        this.options = options ?? new WindowOptions();
    }

    /// <summary>The world renderer while the window is open, for its frame counters.</summary>
    public WorldRenderer? Renderer { get; private set; }

    /// <summary>Called after every frame step (shown or, while loading, not), with the frame's number; the benchmark listens here.</summary>
    public Action<long>? FrameDone { get; set; }

    /// <summary>Opens the window, runs the scene and returns the process exit code.</summary>
    public int Run(string firstScene)
    {
        if (!Open())
        {
            return 1;
        }

        var services = host.Services;
        var watchdog = new StopWatchdog(services.Log, services.LastResort, StopGrace, Environment.Exit);
        using var signals = new StopSignals(platform.Quit, services.Log, watchdog);
        try
        {
            using var source = new RaylibInputSource(platform, services.Log);
            host.SceneClickQuietSeconds = SceneClickQuietSeconds;
            var input = new InputTracker(source);
            host.LoadNow(firstScene);
            while (!WindowShouldClose() && !platform.QuitRequested)
            {
                Frame(input, source);
            }

            return 0;
        }
        finally
        {
            // Even after a crash the scene ends, so that its objects save what they hold.
            host.Shutdown();
            host.Preparers.Clear();
            host.Services.Drawing = null;
            interfaceRenderer?.Unload();
            interfaceRenderer = null;
            Renderer?.Dispose();
            Renderer = null;
            CloseWindow();
            watchdog.Answered();
        }
    }

    private bool Open()
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        vsyncOn = options.VSync;
        var failure = "Cubestead: could not open a " + options.Width + " x " + options.Height
            + " window with OpenGL 3.3. Is a display available, and does its driver offer OpenGL 3.3?";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine(failure + " (no DISPLAY is set)");
            return false;
        }

        try
        {
            RaylibLog.Attach(host.Services.Log);
            RaylibLog.WatchStart(failure);
            SetConfigFlags(flags);
            InitWindow(options.Width, options.Height, options.Title);
            if (IsWindowReady())
            {
                WindowArea.FitScreen(options.Width, options.Height);
            }
        }
        catch (DllNotFoundException error)
        {
            Console.Error.WriteLine("Cubestead: the window library could not be loaded (" + error.Message + ").");
            return false;
        }
        finally
        {
            RaylibLog.StopWatching();
        }

        if (!IsWindowReady())
        {
            Console.Error.WriteLine(failure);
            return false;
        }

        // Escape belongs to the game (pause), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        Renderer = WorldRenderer.Create(host.Services.Log);
        if (Renderer is null)
        {
            Console.Error.WriteLine("Cubestead: the graphics driver could not compile the block shader (OpenGL 3.3 is needed).");
            CloseWindow();
            return false;
        }

        interfaceRenderer = new InterfaceRenderer();
        host.Preparers.Add(Renderer);
        host.Preparers.Add(interfaceRenderer);
        host.Services.Drawing = Renderer;
        ApplyPointer();
        return true;
    }

    // raylib's EndDrawing is replaced by its parts: it would also take its own screenshot on
    // F12 (into the working folder, over the last session's) and start a recording on Ctrl+F12.
    private void Frame(InputTracker input, RaylibInputSource source)
    {
        ApplyPacing();
        var now = clock.Elapsed.TotalSeconds;
        var delta = frameStart < 0 ? 1f / 60f : (float)(now - frameStart);
        frameStart = now;
        var area = WindowArea.Read();
        var width = area.Width;
        var height = area.Height;
        var renderer = Renderer!;
        if (host.Scene is { } before)
        {
            renderer.Track(before, width, height);
        }

        var state = input.Next();
        host.Step(delta, state);
        ApplyPointer();
        if (state.IsKeyPressed(Key.F11))
        {
            // Borderless at the monitor's size; the same call brings the old size and place back.
            ToggleBorderlessWindowed();
        }

        area = WindowArea.Read();
        (width, height) = (area.Width, area.Height);
        host.Prepare(width, height);

        var skip = platform.Unthrottled ? now - drawnAt < UnthrottledShowSeconds : !ShouldDraw(state, now, width, height);
        if (skip)
        {
            FrameDone?.Invoke(host.Frame);
            Wait(source);
            PollInputEvents();
            return;
        }

        drawnAt = now;
        BeginDrawing();
        WindowArea.Cover(area);
        ClearBackground(Color.Black);
        if (host.Scene is { } scene)
        {
            renderer.Draw(width, height);
            interfaceRenderer!.Draw(scene);
        }

        Rlgl.DrawRenderBatchActive();
        if (platform.PendingScreenshot is { } shot)
        {
            platform.PendingScreenshot = null;
            shot.Done(ScreenshotFile.Save(shot.Path, area));
        }

        SwapScreenBuffer();
        FrameDone?.Invoke(host.Frame);
        Wait(source);
        PollInputEvents();
    }

    /// <summary>How often an idle screen is drawn again when nothing happened: the caret blinks, a notice goes.</summary>
    private const double IdleRedrawSeconds = 0.5;

    // An idle screen (a menu, the pause screen) changes only when the player does something, so
    // a quiet frame keeps the picture already shown; that spares drawing the world behind it.
    private bool ShouldDraw(InputState state, double now, int width, int height)
    {
        var changed = !ReferenceEquals(host.Scene, drawnScene) || width != drawnWidth || height != drawnHeight;
        var quiet = state.MouseDelta == System.Numerics.Vector2.Zero && state.MouseWheel == 0f && state.TypedText.Length == 0
            && state.KeysDown.Count == 0 && state.KeysReleased.Count == 0 && state.ButtonsDown.Count == 0
            && state.ButtonsReleased.Count == 0 && state.Touches.Count == 0;
        if (platform.Idle && !platform.Unthrottled && quiet && !changed && platform.PendingScreenshot is null && now - drawnAt < IdleRedrawSeconds)
        {
            return false;
        }

        drawnScene = host.Scene;
        drawnWidth = width;
        drawnHeight = height;
        drawnAt = now;
        return true;
    }

    /// <summary>How often the window's events are read while a frame waits.</summary>
    private const double SampleSeconds = 0.004;

    // Sleeps out the rest of the frame when a limit holds; the loading screen runs free. The
    // events are read in short slices meanwhile: the window keeps only a button's last state per
    // read, so a touchpad tap that begins and ends inside one long read would be lost.
    private void Wait(RaylibInputSource source)
    {
        var limit = platform.Unthrottled ? 0
            : platform.Idle ? (platform.FrameLimit is > 0 and < IdleFrameRate ? platform.FrameLimit : IdleFrameRate)
            : platform.FrameLimit;
        if (limit <= 0)
        {
            return;
        }

        var end = frameStart + (1.0 / limit);
        for (var left = end - clock.Elapsed.TotalSeconds; left > 0.0005; left = end - clock.Elapsed.TotalSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, SampleSeconds)));
            PollInputEvents();
            source.Sample();
        }
    }

    private void ApplyPacing()
    {
        var wanted = options.VSync && platform.VSync && !platform.Unthrottled;
        if (wanted == vsyncOn)
        {
            return;
        }

        if (wanted)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }

        vsyncOn = wanted;
    }

    // The game may ask for capture before the window exists; the window follows its last wish.
    private void ApplyPointer()
    {
        if (platform.PointerCaptured == pointerCaptured)
        {
            return;
        }

        pointerCaptured = platform.PointerCaptured;
        if (pointerCaptured)
        {
            DisableCursor();
        }
        else
        {
            EnableCursor();
        }
    }
}

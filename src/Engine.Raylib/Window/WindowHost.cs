using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Opens the window and runs the frame loop: poll input, step the engine, draw the world and
/// then the interface. Closing the window, the game's quit or a stop signal ends the loop, after
/// which the scene is shut down so its objects hear of it.
/// </summary>
public sealed class WindowHost
{
    private readonly Host host;
    private readonly RaylibPlatform platform;
    private readonly WindowOptions options;
    private InterfaceRenderer? interfaceRenderer;
    // While the game runs unthrottled (loading), a frame is shown about this often; the steps
    // between go without drawing, since presenting a frame costs more than the step itself.
    private static readonly TimeSpan UnthrottledShowEvery = TimeSpan.FromSeconds(1.0 / 30.0);

    private readonly System.Diagnostics.Stopwatch sinceStep = new();
    private readonly System.Diagnostics.Stopwatch sinceShown = new();
    private bool vsyncOn;
    private bool pointerCaptured;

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

        using var signals = new StopSignals(platform.Quit, host.Services.Log);
        try
        {
            var input = new InputTracker(new RaylibInputSource(platform));
            host.LoadNow(firstScene);
            while (!WindowShouldClose() && !platform.QuitRequested)
            {
                Frame(input);
            }

            return 0;
        }
        finally
        {
            // Even after a crash the scene ends, so that its objects save what they hold.
            host.Shutdown();
            interfaceRenderer?.Unload();
            interfaceRenderer = null;
            Renderer?.Dispose();
            Renderer = null;
            CloseWindow();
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
        ApplyPointer();
        return true;
    }

    private void Frame(InputTracker input)
    {
        ApplyPacing();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        var renderer = Renderer!;
        if (host.Scene is { } before)
        {
            renderer.Track(before, width, height);
        }

        var state = input.Next();
        // Real time since the last step, whether or not that step's frame was shown.
        var frameTime = sinceStep.IsRunning ? (float)sinceStep.Elapsed.TotalSeconds : 0f;
        sinceStep.Restart();
        host.Step(frameTime, state);
        ApplyPointer();
        if (state.IsKeyPressed(Key.F11))
        {
            // Borderless at the monitor's size; the same call brings the old size and place back.
            ToggleBorderlessWindowed();
        }

        if (platform.Unthrottled && sinceShown.IsRunning && sinceShown.Elapsed < UnthrottledShowEvery)
        {
            PollInputEvents();
            FrameDone?.Invoke(host.Frame);
            return;
        }

        sinceShown.Restart();
        BeginDrawing();
        ClearBackground(Color.Black);
        if (host.Scene is { } scene)
        {
            renderer.Track(scene, width, height);
            renderer.Draw(width, height);
            interfaceRenderer!.Draw(scene);
        }

        EndDrawing();
        FrameDone?.Invoke(host.Frame);
    }

    private void ApplyPacing()
    {
        var wanted = options.VSync && !platform.Unthrottled;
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

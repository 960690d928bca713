using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Players;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Control;

/// <summary>
/// The world scene's controller: loading screen until the first blocks stand, then paused and
/// playing by turns, the frame-rate readout, and the way back to the menu.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string START_SCENE = "Start";

    public Map map = null!;
    public Data data = null!;
    public Player player = null!;
    public SceneObject LoadingUI = null!;
    public Label LoadingCountText = null!;
    public LoadingBar? loadingBar;
    public SceneObject pausedUI = null!;
    private bool mouseLocked;
    public Label fpsText = null!;
    private PlayerInfo playerInfo;

    /// <summary>Shown instead of the world when it cannot be opened.</summary>
    public SceneObject? errorUI;
    public Label? errorText;

    /// <summary>A line at the top of the screen that says when something failed during play, a save above all.</summary>
    public Label? warningText;
    private int failuresShown;
    private int sinkFailuresShown;
    private string? failureLine;
    private string? settingsLine;
    private Exception? settingsShown;
    private string? logLine;

    // While the newest failure shown is a failed autosave: the saves done when it was shown.
    private int? savesAtFailure;

    /// <summary>The settings screen over the pause screen, and what it hides while it is open.</summary>
    public SceneObject? settingsUI;
    public List<SceneObject> pauseMenus = [];

    /// <summary>The box of every block kind; Escape closes it back to play.</summary>
    public BlockBox? blockBox;

    /// <summary>In the touch scheme the pointer stays free while playing and the mouse acts as a finger.</summary>
    public bool touchScheme;

    private readonly FrameRateText frameRate = new();

    /// <summary>Set once the player stands in the world, so leaving saves it.</summary>
    public bool Running { get; private set; }

    public bool MouseLocked => mouseLocked;

    public override void Start()
    {
        // A world whose files failed to read in an earlier start step must not run: the
        // autosave would rewrite its files.
        if (Scene.Failures.Count > 0)
        {
            ShowError(Scene.Failures[0].Error);
            return;
        }

        failuresShown = 0;
        sinkFailuresShown = 0;
        Clock.TimeScale = 1f;
        LoadingUI.SetActive(true);
        try
        {
            playerInfo = data.GetPlayerInfo(map.worldName);
        }
        catch (StorageException error)
        {
            ShowError(error);
            return;
        }

        // A hand-edited or damaged file may hold numbers no play leaves: the world must still open.
        var flySprint = player.Object.GetComponent<FlightControl>()?.flySprintFactor ?? 1f;
        playerInfo = SavedBounds.Within(playerInfo, SavedBounds.FastestSpeed(player, flySprint), Log);

        if (WorldFloor.IsBelow(playerInfo.position))
        {
            // Saved while falling out of the world (an older build let the bottom layer be dug).
            playerInfo = playerInfo with { position = WorldFloor.SurfaceAt(map, playerInfo.position), velocity = Vector3.Zero };
        }

        player.Transform.Position = playerInfo.position;
        Log.Write(FormatPosition(playerInfo.position));
        player.storedInfo = playerInfo;
        player.startActive();
        Running = true;
        Services.Platform.Idle = false;
        Services.Platform.Unthrottled = true;
        StartRoutine("WaitForLoad", WaitForLoad());
    }

    public override void Update()
    {
        ShowFailures();
        if (frameRate.Step(Clock.Time, Clock.RealFrameTime, Clock.TimeScale == 0f, Services.Drawing?.FramesDrawn ?? 0) is { } rate)
        {
            fpsText.Text = rate;
        }

        if (Running && Input.IsKeyPressed(Key.Escape))
        {
            if (blockBox is { IsOpen: true })
            {
                blockBox.Close();
            }
            else if (settingsUI is { ActiveSelf: true })
            {
                CloseSettings();
            }
            else if (mouseLocked)
            {
                UnlockMouse();
            }
            else
            {
                LockMouse();
            }
        }
    }

    public void LockMouse()
    {
        Log.Write("Mouse Lock");
        Play(capture: !touchScheme, asFinger: touchScheme);
        mouseLocked = true;
    }

    /// <summary>The world goes on with the pointer free and nothing steering the player: the block box is over it.</summary>
    public void FreePointer()
    {
        Play(capture: false, asFinger: false);
        mouseLocked = false;
    }

    private void Play(bool capture, bool asFinger)
    {
        Clock.TimeScale = 1f;
        Services.Platform.CapturePointer(capture);
        Services.Platform.MouseAsFinger = asFinger;
        Services.Platform.Idle = false;
        CloseSettings();
        pausedUI.SetActive(false);
    }

    public void UnlockMouse()
    {
        Log.Write("Mouse Unlock");
        Clock.TimeScale = 0f;
        Services.Platform.CapturePointer(false);
        Services.Platform.MouseAsFinger = false;
        mouseLocked = false;
        // Nothing moves behind the pause screen, so its frames can come slowly.
        Services.Platform.Idle = true;
        pausedUI.SetActive(true);
    }

    /// <summary>The settings in place of the pause screen's panels; Escape or Back returns to them.</summary>
    public void OpenSettings()
    {
        foreach (var menu in pauseMenus)
        {
            menu.SetActive(false);
        }

        settingsUI?.SetActive(true);
    }

    public void CloseSettings()
    {
        settingsUI?.SetActive(false);
        foreach (var menu in pauseMenus)
        {
            menu.SetActive(true);
        }
    }

    /// <summary>Back to the menu; the scene's end writes the player file once more.</summary>
    public void BackHome() => Services.Scenes.Load(START_SCENE);

    protected override void OnDestroyed()
    {
        Services.Platform.MouseAsFinger = false;
        Services.Platform.Unthrottled = false;
        Services.Platform.Idle = false;
        if (Running)
        {
            // Leaving or closing the window must not lose the last seconds of play, nor an edit
            // whose journal write failed while the disk was full.
            try
            {
                map.StoreJournal();
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException)
            {
                Log.Error("blocks.json could not be written on leaving", error);
            }

            data.RetrySettings();
            var saved = player.SaveNow();
            Log.Write("Saved on leaving: " + ExactPosition(saved.position));
        }

        data.ReleaseWorld(map.worldName);
    }

    private IEnumerable<Wait> WaitForLoad()
    {
        while (true)
        {
            var n = map.getBlocksToLoadCount();
            LoadingCountText.Text = "Rest: " + n.ToString(CultureInfo.InvariantCulture);
            loadingBar?.Show(n);
            if (n <= 0)
            {
                break;
            }

            yield return Wait.For(0.1f);
        }

        LoadingUI.SetActive(false);
        Services.Platform.Unthrottled = false;
        UnlockMouse();
        player.initConfig(playerInfo);
        Log.Write(FormatPosition(playerInfo.position));
    }

    // The game goes on after a failed step or routine, so the player must at least be told,
    // or an autosave that fails would look like one that works. A failed autosave's line goes
    // once a later one has written the file; a log file that is off stays said.
    private void ShowFailures()
    {
        if (warningText is null || !Running)
        {
            return;
        }

        var changed = false;
        var failures = Scene.Failures;
        if (failures.Count != failuresShown)
        {
            var newest = failures[^1];
            failuresShown = failures.Count;
            failureLine = Describe(newest.Error);
            savesAtFailure = IsSaveFailure(newest) ? player.SavesDone : null;
            changed = true;
        }
        else if (savesAtFailure is { } saves && player.SavesDone > saves && !map.JournalUnsaved)
        {
            failureLine = null;
            savesAtFailure = null;
            changed = true;
        }

        // Shown while a settings change is not on disk; the write is tried again at every autosave.
        if (data.SettingsError != settingsShown)
        {
            settingsShown = data.SettingsError;
            settingsLine = settingsShown is null ? null : Describe(settingsShown);
            changed = true;
        }

        var sinkFailures = Log.SinkFailures;
        if (sinkFailures.Count != sinkFailuresShown)
        {
            sinkFailuresShown = sinkFailures.Count;
            logLine = "The log file is off: " + sinkFailures[^1].Error.Message;
            changed = true;
        }

        if (changed)
        {
            warningText.Text = string.Join("\n", new[] { failureLine, settingsLine, logLine }.OfType<string>().Distinct());
            warningText.Object.SetActive(failureLine is not null || settingsLine is not null || logLine is not null);
        }
    }

    // An autosave that failed, or an edit whose journal could not be written: both are written
    // again by a later autosave, which is what lets their warning go.
    private bool IsSaveFailure(StepFailure failure) =>
        (failure.Behaviour == player && failure.Step == Player.SAVE_INFO_STEP)
        || failure.Error is IOException or UnauthorizedAccessException;

    /// <summary>The warning's line for a failure: one of saving or loading names what the disk said.</summary>
    public static string Describe(Exception error)
    {
        var storage = error is StorageException or IOException or UnauthorizedAccessException;
        return (storage ? "Saving or loading failed: " : "Something went wrong: ") + error.Message;
    }

    private void ShowError(Exception error)
    {
        // Nothing of the world will be written: another copy may have it.
        data.ReleaseWorld(map.worldName);
        Clock.TimeScale = 0f;
        Services.Platform.Idle = true;
        LoadingUI.SetActive(false);
        pausedUI.SetActive(false);
        if (errorText is not null)
        {
            errorText.Text = "This world cannot be opened.\n" + error.Message;
        }

        errorUI?.SetActive(true);
    }

    // Every digit that player.json holds, so the log shows what the last save wrote.
    private static string ExactPosition(Vector3 p) =>
        "(" + JsonTextWriter.FormatFloat(p.X) + ", " + JsonTextWriter.FormatFloat(p.Y) + ", " + JsonTextWriter.FormatFloat(p.Z) + ")";

    private static string FormatPosition(Vector3 p) =>
        string.Create(CultureInfo.InvariantCulture, $"({p.X:F1}, {p.Y:F1}, {p.Z:F1})");
}

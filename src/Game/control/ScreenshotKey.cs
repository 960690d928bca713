using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>
/// F12 saves the frame into screenshots/ in the save folder, never over an earlier file, and
/// says so for two seconds of real time (the pause screen stops game time).
/// </summary>
public sealed class ScreenshotKey : Behaviour
{
    public const string FOLDER = "/screenshots";
    public const float SHOWN_SECONDS = 2f;

    public Data data = null!;
    public Label notice = null!;

    /// <summary>Tells the time for a name; tests set it.</summary>
    public Func<DateTime> now = () => DateTime.Now;

    private float shownFor;

    public override void Start() => notice.Object.SetActive(false);

    public override void Update()
    {
        if (shownFor > 0f)
        {
            shownFor -= Clock.RealFrameTime;
            if (shownFor <= 0f)
            {
                notice.Object.SetActive(false);
            }
        }

        if (Input.IsKeyPressed(Key.F12))
        {
            Take();
        }
    }

    public void Take()
    {
        var folder = data.dataPath + FOLDER;
        try
        {
            if (!Services.Files.DirectoryExists(folder))
            {
                Services.Files.CreateDirectory(folder);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Show("Screenshot failed: " + error.Message);
            return;
        }

        var files = Services.Files;
        var name = ScreenshotNames.Next(now(), n => files.Inspect(folder + "/" + n).Kind is not FileKind.Missing || files.Inspect(folder + "/" + n).IsLink);
        Services.Platform.SaveScreenshot(folder + "/" + name, error =>
        {
            Log.Write(error is null ? "Saved screenshot " + SystemPath.Shown(folder + "/" + name) : "Screenshot failed: " + error.Message);
            Show(error is null ? "Saved screenshot " + name : "Screenshot failed: " + error.Message);
        });
    }

    private void Show(string text)
    {
        if (!notice.Object.IsAlive)
        {
            return;
        }

        notice.Text = text;
        notice.Object.SetActive(true);
        shownFor = SHOWN_SECONDS;
    }
}

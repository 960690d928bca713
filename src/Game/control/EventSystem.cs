using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>The menu: the home screen, the world list and the new-world form.</summary>
public sealed partial class EventSystem
{
    public const string WORLD_NAME_SETTING = "WorldName";
    public const string GAME_SCENE = "Game";
    public const string NAME_REQUIRED = "The name is required!";
    public const string NAME_UNUSABLE = "This name cannot be used for a world folder!";
    public const string NAME_IN_USE = "This name is already in use!";

    public Data data = null!;
    public SceneObject Home = null!;
    public SceneObject Worlds = null!;
    public SceneObject ListContent = null!;
    public Template worldItem = null!;
    public SceneObject NewWorld = null!;
    public TextField NewName = null!;
    public TextField NewSeed = null!;
    public SceneObject ErrorTip = null!;

    public override void Start()
    {
        ToHome();
        LoadList();
    }

    public void ToHome()
    {
        Log.Write("[ToHome]");
        Home.SetActive(true);
        Worlds.SetActive(false);
        NewWorld.SetActive(false);
    }

    public void ToWorldList()
    {
        Log.Write("[ToWorldList]");
        Home.SetActive(false);
        Worlds.SetActive(true);
        NewWorld.SetActive(false);
    }

    public void ToNewWorld()
    {
        Log.Write("[ToNewWorld]");
        Home.SetActive(false);
        Worlds.SetActive(false);
        NewWorld.SetActive(true);
        ErrorTip.SetActive(false);
    }

    public void LoadList()
    {
        Log.Write("[LoadList]");
        foreach (var name in data.GetWorldsList())
        {
            var row = Scene.Instantiate(worldItem, Vector3.Zero, ListContent.Transform);
            Log.Write(name);
            var item = row.GetRequiredComponent<WorldItem>();
            item.Name.Text = name;
            item.PlayButton.Clicked += () => Open(name);
        }
    }

    public void Generate()
    {
        var name = NewName.Text;
        var seedText = NewSeed.Text;
        if (name.Length == 0)
        {
            ShowError(NAME_REQUIRED);
            return;
        }

        if (!IsUsableName(name))
        {
            ShowError(NAME_UNUSABLE);
            return;
        }

        try
        {
            if (IsInUse(name))
            {
                ShowError(NAME_IN_USE);
                return;
            }

            var seed = alea(seedText);
            Log.Write("[Generate]" + name + "\nseedText: " + seedText + "\nseed: " + seed.ToString("G7", CultureInfo.CurrentCulture));
            data.NewWorld(name, seedText, seed);
        }
        catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
        {
            // The file system can still refuse a name (too long, reserved) or the whole save
            // folder (read-only): say so on the form.
            Log.Error("[Generate] failed", error);
            ShowError("The world could not be created: " + error.Message);
            return;
        }

        Open(name);
    }

    public void Exit() => Services.Platform.Quit();

    /// <summary>The one rule for world names, the one storage applies too.</summary>
    public static bool IsUsableName(string name) => WorldNames.IsUsable(name);

    private bool IsInUse(string name) =>
        Array.IndexOf(data.GetWorldsList(), name) >= 0
        || Services.Files.DirectoryExists(data.WorldFolder(name));

    private void ShowError(string message)
    {
        var label = ErrorTip.GetComponent<Label>();
        if (label is not null)
        {
            label.Text = message;
        }

        ErrorTip.SetActive(true);
    }

    private void Open(string name)
    {
        Services.Settings.Set(WORLD_NAME_SETTING, name);
        Services.Scenes.Load(GAME_SCENE);
    }
}

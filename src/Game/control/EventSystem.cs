using System.Globalization;
using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Control;

/// <summary>The menu: the home screen, the world list and the new-world form.</summary>
public sealed partial class EventSystem
{
    public const string WORLD_NAME_SETTING = "WorldName";
    public const string GAME_SCENE = "Game";
    public const string NAME_REQUIRED = "The name is required!";
    public const string NAME_UNUSABLE = "This name cannot be used for a world folder!";
    public const string NAME_IN_USE = "This name is already in use!";
    public const string NAME_BLANK = "The name cannot be only spaces!";
    public const string WORLD_TYPE_CAPTION = "World type: ";

    public Data data = null!;
    public SceneObject Home = null!;
    public SceneObject Worlds = null!;
    public SceneObject ListContent = null!;
    public Template worldItem = null!;
    public SceneObject NewWorld = null!;
    public TextField NewName = null!;
    public TextField NewSeed = null!;
    public SceneObject ErrorTip = null!;

    /// <summary>The form's switch between the world types, if it has one.</summary>
    public Button? WorldTypeButton;

    /// <summary>Why the world chosen in the list was not opened or deleted.</summary>
    public SceneObject? ListError;

    /// <summary>The settings screen, if the menu has one, and the question before a world is deleted.</summary>
    public SceneObject? SettingsScreen;
    public SceneObject? ConfirmDelete;
    public Label? ConfirmText;
    private string? deleting;

    /// <summary>Whether names a Windows folder cannot have are refused on the form; elsewhere the file system takes them.</summary>
    public bool RefusesWindowsNames { get; set; } = OperatingSystem.IsWindows();

    public override void Start()
    {
        // A menu only waits for the player: its frames can come slowly.
        Services.Platform.Idle = true;
        ToHome();
        LoadList();
    }

    /// <summary>Escape goes back one screen: the question is answered no, any other screen leads home.</summary>
    public override void Update()
    {
        if (!Input.IsKeyPressed(Key.Escape))
        {
            return;
        }

        if (ConfirmDelete is { ActiveSelf: true })
        {
            CancelDelete();
        }
        else if (!Home.ActiveSelf)
        {
            ToHome();
        }
    }

    public void ToHome()
    {
        Log.Write("[ToHome]");
        Home.SetActive(true);
        Worlds.SetActive(false);
        NewWorld.SetActive(false);
        SettingsScreen?.SetActive(false);
        ConfirmDelete?.SetActive(false);
    }

    public void ToWorldList()
    {
        Log.Write("[ToWorldList]");
        Home.SetActive(false);
        Worlds.SetActive(true);
        NewWorld.SetActive(false);
        ListError?.SetActive(false);
    }

    public void ToNewWorld()
    {
        Log.Write("[ToNewWorld]");
        Home.SetActive(false);
        Worlds.SetActive(false);
        NewWorld.SetActive(true);
        ErrorTip.SetActive(false);
        ShowWorldType();
        // Ready to type, as a form should be.
        InterfaceSystem.Find(Scene)?.Focus(NewName);
    }

    public void ToSettings()
    {
        Log.Write("[ToSettings]");
        Home.SetActive(false);
        SettingsScreen?.SetActive(true);
    }

    /// <summary>Fills the list, newest play first; each row shows the name, the seed text and when it was last played.</summary>
    public void LoadList()
    {
        Log.Write("[LoadList]");
        foreach (var world in data.GetWorldSummaries())
        {
            var name = world.Name;
            var row = Scene.Instantiate(worldItem, Vector3.Zero, ListContent.Transform);
            Log.Write(name);
            var item = row.GetRequiredComponent<WorldItem>();
            item.Name.Text = name;
            item.Details?.Text = Details(world);
            item.PlayButton.Clicked += () => Open(name, ListError);
            item.DeleteButton?.Clicked += () => AskDelete(name);
        }
    }

    /// <summary>Asks before a world goes; only the question's yes deletes it.</summary>
    public void AskDelete(string name)
    {
        deleting = name;
        ConfirmText?.Text = "Delete the world \"" + name + "\" and everything built in it? This cannot be undone.";
        ConfirmDelete?.SetActive(true);
    }

    public void CancelDelete()
    {
        deleting = null;
        ConfirmDelete?.SetActive(false);
    }

    public void ConfirmDeleting()
    {
        var name = deleting;
        CancelDelete();
        if (name is null)
        {
            return;
        }

        try
        {
            data.DeleteWorld(name);
        }
        catch (WorldOpenElsewhereException error)
        {
            Log.Write("[DeleteWorld] " + name + ": " + error.Message);
            ShowError(ListError, error.Message);
            return;
        }
        catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[DeleteWorld] failed", error);
        }

        foreach (var child in ListContent.Transform.Children.ToList())
        {
            child.Object.Destroy();
        }

        LoadList();
    }

    public void Generate()
    {
        var typed = NewName.Text;
        var tidy = data.Preferences.TidyWorldNames;
        var name = tidy ? WorldNames.Tidy(typed) : typed;
        var seedText = NewSeed.Text;
        if (typed.Length == 0)
        {
            ShowError(NAME_REQUIRED);
            return;
        }

        if (name.Length == 0)
        {
            ShowError(NAME_BLANK);
            return;
        }

        if (!IsUsableName(name))
        {
            ShowError(NAME_UNUSABLE);
            return;
        }

        if (RefusesWindowsNames && WindowsNames.Refusal(name) is { } reason)
        {
            ShowError(reason);
            return;
        }

        try
        {
            if (IsInUse(name, tidy))
            {
                ShowError(NAME_IN_USE);
                return;
            }

            var seed = alea(seedText);
            Log.Write("[Generate]" + name + "\nseedText: " + seedText + "\nseed: " + seed.ToString("G7", CultureInfo.CurrentCulture));
            var type = data.Preferences.WorldType;
            if (type != WorldType.Classic)
            {
                Log.Write("worldType: " + type);
            }

            data.NewWorld(name, seedText, seed, type);
        }
        catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
        {
            // The file system can still refuse a name (too long, reserved) or the whole save
            // folder (read-only): say so on the form.
            Log.Error("[Generate] failed", error);
            ShowError("The world could not be created: " + error.Message);
            return;
        }

        Open(name, ErrorTip);
    }

    public void Exit() => Services.Platform.Quit();

    /// <summary>Switches the type the form will create, and keeps the choice for next time.</summary>
    public void SwitchWorldType()
    {
        var next = data.Preferences.WorldType == WorldType.Classic ? WorldType.Natural : WorldType.Classic;
        data.Preferences.WorldType = next;
        ShowWorldType();
    }

    private void ShowWorldType() => WorldTypeButton?.Text = WORLD_TYPE_CAPTION + data.Preferences.WorldType;

    /// <summary>The one rule for world names, the one storage applies too.</summary>
    public static bool IsUsableName(string name) => WorldNames.IsUsable(name);

    private bool IsInUse(string name, bool ignoreCase) =>
        data.GetWorldsList().Any(world => ignoreCase ? WorldNames.Same(world, name) : world == name)
        || Services.Files.DirectoryExists(data.WorldFolder(name));

    private static string Details(WorldSummary world)
    {
        var seed = world.SeedText.Length == 0 ? "no seed text" : "seed " + world.SeedText;
        // Only the newer type is named, so the rows of classic worlds read as they always have.
        seed += world.Type == WorldType.Classic ? "" : "  ·  " + world.Type;
        return seed + "  ·  played " + PlayedTime.Short(world.LastPlayedUtc.ToLocalTime(), DateTime.Now, CultureInfo.CurrentCulture);
    }

    private void ShowError(string message) => ShowError(ErrorTip, message);

    private static void ShowError(SceneObject? tip, string message)
    {
        if (tip is null)
        {
            return;
        }

        var label = tip.GetComponent<Label>();
        if (label is not null)
        {
            label.Text = message;
        }

        tip.SetActive(true);
    }

    // Taken here, before the world scene reads a file; the world scene lets it go when it ends.
    private void Open(string name, SceneObject? tip)
    {
        if (!data.TryHoldWorld(name))
        {
            Log.Write("[Open] " + name + ": " + WorldOpenElsewhereException.MESSAGE);
            ShowError(tip, WorldOpenElsewhereException.MESSAGE);
            return;
        }

        Services.Settings.Set(WORLD_NAME_SETTING, name);
        Services.Scenes.Load(GAME_SCENE);
    }
}

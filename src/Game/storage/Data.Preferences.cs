using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>config/settings.json: read once a session, written whole after every change.</summary>
public sealed partial class Data
{
    // Set in the store once the file was read, so a later scene does not read it again.
    private const string PreferencesRead = "PreferencesRead";

    /// <summary>The preferences, saved to the file on every change.</summary>
    public Preferences Preferences => new(Services.Settings, SaveSettings);

    /// <summary>Writes what the settings hold to settings.json; a failure is logged and play goes on.</summary>
    public void SaveSettings()
    {
        try
        {
            AtomicFile.Replace(Files, dataPath + Preferences.FILE, Preferences.Serialize(Services.Settings));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or StorageException)
        {
            Log.Error("settings.json could not be written", error);
        }
    }

    // A missing file means the defaults; a damaged one never stops the game.
    private void LoadSettings()
    {
        var settings = Services.Settings;
        if (settings.Get(PreferencesRead) is not null)
        {
            return;
        }

        settings.Set(PreferencesRead, "true");
        var path = dataPath + Preferences.FILE;
        var text = "";
        try
        {
            if (Files.Inspect(path).Kind is not FileKind.Missing)
            {
                text = ReadAsText(path);
                Log.Write(Loggable(text));
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or StorageException)
        {
            Log.Error("settings.json could not be read; every setting is at its default", error);
        }

        Preferences.Load(settings, text, Log);
    }
}

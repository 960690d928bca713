using System.Globalization;
using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>
/// config/settings.json: read once a session; after every change the members this copy changed
/// are written over the file as it stands, so another copy of the game sharing the folder keeps
/// its own changes. A failed write is tried again until one succeeds.
/// </summary>
public sealed partial class Data
{
    /// <summary>A larger settings file is not read: no settings file the game writes comes near it.</summary>
    public const long LargestSettingsFile = 1L << 20;

    // Set in the store once the file was read, so a later scene does not read it again.
    private const string PreferencesRead = "PreferencesRead";

    // "true" in the store while a change has failed to reach the file.
    private const string PreferencesUnwritten = "PreferencesUnwritten";

    // Before a setting's key in the store: its text as last read from the file or written to it.
    private const string OnDisk = "OnDisk.";

    /// <summary>The preferences, saved to the file on every change.</summary>
    public Preferences Preferences => new(Services.Settings, SaveSettings);

    /// <summary>Why the last write of the settings failed, while that change is still not on disk; null otherwise.</summary>
    public Exception? SettingsError { get; private set; }

    /// <summary>Writes the settings this copy changed to settings.json; a failure is logged, shown and tried again later.</summary>
    public void SaveSettings()
    {
        var settings = Services.Settings;
        var path = dataPath + Preferences.FILE;
        try
        {
            var text = Preferences.Serialize(settings, TextOnDisk(path), entry => Changed(settings, entry));
            AtomicFile.Replace(Files, path, text);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or StorageException)
        {
            settings.Set(PreferencesUnwritten, "true");
            SettingsError = error;
            Log.Error("settings.json could not be written", error);
            return;
        }

        settings.Set(PreferencesUnwritten, "false");
        SettingsError = null;
        MarkOnDisk(settings);
    }

    /// <summary>Writes the settings again if a change has not reached the file yet (the autosave, leaving the world).</summary>
    public void RetrySettings()
    {
        if (Services.Settings.Get(PreferencesUnwritten) == "true")
        {
            SaveSettings();
        }
    }

    private static bool Changed(Settings settings, PreferenceEntry entry) =>
        settings.Get(OnDisk + entry.Key) != entry.Normalize(settings.Get(entry.Key));

    private static void MarkOnDisk(Settings settings)
    {
        foreach (var entry in Preferences.All)
        {
            settings.Set(OnDisk + entry.Key, entry.Normalize(settings.Get(entry.Key)));
        }
    }

    // What the members left alone are kept from; a file that cannot be used is written whole, as a missing one.
    private string TextOnDisk(string path)
    {
        try
        {
            var entry = Files.Inspect(path);
            return entry.Kind is FileKind.Regular && entry.Length <= LargestSettingsFile ? Decode(Files.ReadAllBytes(path)) : "";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings.json could not be read before writing; it is written whole", error);
            return "";
        }
    }

    // A missing file means the defaults; a damaged one never stops the game. A later scene only
    // tries again a write that failed in an earlier one.
    private void LoadSettings()
    {
        var settings = Services.Settings;
        if (settings.Get(PreferencesRead) is not null)
        {
            RetrySettings();
            return;
        }

        settings.Set(PreferencesRead, "true");
        var path = dataPath + Preferences.FILE;
        var text = "";
        try
        {
            var entry = Files.Inspect(path);
            if (entry.Kind is FileKind.Regular && entry.Length > LargestSettingsFile)
            {
                // Left as it is: the first change rewrites it, as a missing file would be.
                Log.Write("settings.json is " + entry.Length.ToString(CultureInfo.InvariantCulture) + " bytes, over the " + (LargestSettingsFile >> 20).ToString(CultureInfo.InvariantCulture) + " MB a settings file may hold: not read, every setting is at its default");
            }
            else if (entry.Kind is not FileKind.Missing)
            {
                text = ReadLogged(path);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or StorageException)
        {
            Log.Error("settings.json could not be read; every setting is at its default", error);
        }

        Preferences.Load(settings, text, Log);
        MarkOnDisk(settings);
    }
}

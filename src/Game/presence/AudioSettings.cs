using System.Globalization;
using Cubestead.Engine;
using Cubestead.Engine.Audio;

namespace Cubestead.Presence;

/// <summary>The volume and mute switch, kept in the settings for the session and applied to the sound service.</summary>
public static class AudioSettings
{
    public const string VOLUME_SETTING = "Volume";
    public const string MUTED_SETTING = "Muted";

    public const int DefaultPercent = 80;
    public const int StepPercent = 10;

    public static int Percent(Settings settings) =>
        int.TryParse(settings.Get(VOLUME_SETTING), NumberStyles.Integer, CultureInfo.InvariantCulture, out var percent)
            ? Math.Clamp(percent, 0, 100)
            : DefaultPercent;

    public static bool Muted(Settings settings) => settings.Get(MUTED_SETTING) == "true";

    public static void Set(Settings settings, SoundService sound, int percent, bool muted)
    {
        percent = Math.Clamp(percent, 0, 100);
        settings.Set(VOLUME_SETTING, percent.ToString(CultureInfo.InvariantCulture));
        settings.Set(MUTED_SETTING, muted ? "true" : "false");
        Apply(settings, sound);
    }

    public static void Apply(Settings settings, SoundService sound)
    {
        sound.Volume = Percent(settings) / 100f;
        sound.Muted = Muted(settings);
    }

    public static string Label(Settings settings) =>
        "Volume: " + Percent(settings).ToString(CultureInfo.InvariantCulture) + (Muted(settings) ? " % (muted)" : " %");
}

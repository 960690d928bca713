using Cubestead.Engine.Audio;

namespace Cubestead.Engine;

/// <summary>The engine's services, handed to every scene and through it to every behaviour.</summary>
public sealed class Services
{
    public Services(Log log, DataFolder dataFolder, PackagedFiles packagedFiles, IFileSystem files, IPlatform platform)
    {
        Log = log;
        DataFolder = dataFolder;
        PackagedFiles = packagedFiles;
        Files = files;
        Platform = platform;
        Sound = new SoundService(new RecordingSoundDevice { Recording = false }, log);
    }

    public Log Log { get; }

    public Clock Clock { get; } = new();

    public Settings Settings { get; } = new();

    public DataFolder DataFolder { get; }

    public PackagedFiles PackagedFiles { get; }

    public IFileSystem Files { get; }

    public IPlatform Platform { get; }

    /// <summary>Writes still running off the main thread, joined before their folder is touched again.</summary>
    public BackgroundWrites Background { get; } = new();

    /// <summary>Saves that a stop signal runs from another thread when the frame loop no longer answers.</summary>
    public LastResort LastResort { get; } = new();

    /// <summary>Files this copy holds locked (the worlds it has open), so another copy keeps out.</summary>
    public FileLocks Locks { get; } = new();

    /// <summary>Named sounds; without a window's device, a silent one that opens and plays nothing.</summary>
    public SoundService Sound { get; set; }

    /// <summary>The renderer's counters while a window draws the scenes; null without one.</summary>
    public IDrawCounters? Drawing { get; set; }

    /// <summary>This frame's input; replaced by the host before every frame.</summary>
    public InputState Input { get; internal set; } = InputState.Empty;

    /// <summary>Loads scenes by name; set by the host.</summary>
    public SceneLoader Scenes { get; internal set; } = null!;
}

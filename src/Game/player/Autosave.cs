using Cubestead.Engine;
using Cubestead.Storage;
using Cubestead.World;

namespace Cubestead.Players;

/// <summary>Writes the player's state to the world's player file every two seconds, and once more on demand.</summary>
public sealed class Autosave(Player player, Map map, Data data) : Behaviour
{
    public const string SAVE_INFO_ROUTINE = "SaveInfo";
    public const float SAVE_INFO_INTERVAL = 2f;

    /// <summary>The step named by a failed autosave among the scene's failures.</summary>
    public const string SAVE_INFO_STEP = "routine " + SAVE_INFO_ROUTINE;

    /// <summary>Autosaves that wrote the player file; a warning about a failed one can go once this grows.</summary>
    public int SavesDone { get; private set; }

    // What the last autosave wrote, for a stop that finds the frame loop stuck.
    private readonly Lock lastGate = new();
    private PlayerInfo? lastSaved;
    private IDisposable? lastResort;

    /// <summary>Starts the routine; its first save runs inside this call.</summary>
    public void Begin()
    {
        lastResort ??= Services.LastResort.Register(SaveLast);
        StartRoutine(SAVE_INFO_ROUTINE, SaveInfo());
    }

    /// <summary>Writes the player file once more, by the autosave's rule (leaving the world, closing the window).</summary>
    public PlayerInfo SaveNow()
    {
        var info = InfoToSave();
        data.SavePlayerInfo(map.worldName, info);
        Saved(info);
        return info;
    }

    protected override void OnDestroyed()
    {
        lastResort?.Dispose();
        lastResort = null;
        base.OnDestroyed();
    }

    private PlayerInfo InfoToSave() => player.Stored().ToSave(player.Current());

    // Runs on another thread: it reads only what a finished save handed over.
    private void SaveLast()
    {
        PlayerInfo? info;
        lock (lastGate)
        {
            info = lastSaved;
        }

        if (info is { } saved)
        {
            data.SavePlayerInfoAside(map.worldName, saved);
        }
    }

    private void Saved(PlayerInfo info)
    {
        lock (lastGate)
        {
            lastSaved = info;
        }
    }

    private IEnumerable<Wait> SaveInfo()
    {
        while (true)
        {
            // A settings change a full disk refused goes in with the world's own save.
            data.RetrySettings();
            try
            {
                SaveNow();
                // The journal catches up with the edits since its last rewrite, a failed one above all.
                map.StoreJournal();

                SavesDone++;
            }
            catch (Exception error) when (error is StorageException or IOException or UnauthorizedAccessException)
            {
                // A full disk must not end the autosave: it tries again at the next tick, and
                // the scene still hears of every failure, as the player's own, which is what it saves.
                Scene.Report(player, SAVE_INFO_STEP, error);
            }

            yield return Wait.For(SAVE_INFO_INTERVAL);
        }
    }
}

namespace Cubestead.Storage;

public sealed partial class Data
{
    /// <summary>
    /// Replaces player.json from any thread: it writes through a writer of its own, since the
    /// frame loop that shares the usual one may be stuck in the middle of a save.
    /// </summary>
    public void SavePlayerInfoAside(string worldName, PlayerInfo info) => SavePlayerInfo(worldName, info, new JsonTextWriter());
}

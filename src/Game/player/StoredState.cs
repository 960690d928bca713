using Cubestead.Engine;
using Cubestead.Storage;

namespace Cubestead.Players;

/// <summary>
/// The state as stored when the world opened. The controller hands it over before streaming
/// starts; until the player has restored it, every save writes it back unchanged, so a world that
/// is still loading never loses the stored view or flying mode.
/// </summary>
public sealed class StoredState : Behaviour
{
    public PlayerInfo? Info { get; set; }

    public bool Restored { get; private set; }

    public void MarkRestored() => Restored = true;

    /// <summary>What a save writes, given the player's current state.</summary>
    public PlayerInfo ToSave(PlayerInfo current) => !Restored && Info is { } stored ? stored : current;
}

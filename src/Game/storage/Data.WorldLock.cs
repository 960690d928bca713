using Cubestead.Engine;

namespace Cubestead.Storage;

/// <summary>One copy of the game at a time writes a world: the one that holds its lock.</summary>
public sealed partial class Data
{
    /// <summary>
    /// Takes the world for this copy until <see cref="ReleaseWorld"/>; false when another live
    /// copy has it open. The lock is on the world's folder itself, so the folder holds nothing
    /// more; a folder that cannot be locked (missing, or on a system without folder locks) does
    /// not keep the world shut: its own reads and writes report what is wrong.
    /// </summary>
    public bool TryHoldWorld(string name)
    {
        var folder = WorldFolder(name);
        if (Files.Inspect(folder).Kind is not FileKind.Directory)
        {
            // Nothing to lock, and opening a pipe would wait: the world's reads say what is wrong.
            return true;
        }

        var outcome = Services.Locks.TakeFolder(folder, out var unavailable);
        if (outcome is LockOutcome.Unavailable)
        {
            Log.Write("world lock unavailable: " + unavailable!.Message);
        }

        return outcome is not LockOutcome.HeldElsewhere;
    }

    /// <summary>Lets the world go once every write of this copy to it has finished.</summary>
    public void ReleaseWorld(string name)
    {
        if (!WorldNames.IsUsable(name))
        {
            return;
        }

        var folder = WorldFolder(name);
        Services.Background.Join(folder);
        Services.Locks.Release(folder);
    }
}

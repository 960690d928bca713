using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// The far terrain's own record of its tiles, kept on the main thread: the mesh each resident tile
/// shows and when it was last wanted, which tiles are being built, and which are older than the
/// journal. A job on a worker carries only its inputs and outputs; whether its result is out of
/// date before it is even back is noted here, never on the job.
/// </summary>
internal sealed class FarTable
{
    private readonly Dictionary<FarTileKey, Resident> resident = [];
    private readonly HashSet<FarTileKey> building = [];
    private readonly HashSet<FarTileKey> stale = [];
    private readonly List<FarTileKey> dropping = [];

    public int Count => resident.Count;

    public IReadOnlyCollection<FarTileKey> Keys => resident.Keys;

    /// <summary>Asked of the workers, or back and waiting for its hand-over.</summary>
    public bool IsBuilding(FarTileKey key) => building.Contains(key);

    /// <summary>Shows or will show terrain older than the journal.</summary>
    public bool IsStale(FarTileKey key) => stale.Contains(key);

    public FarMesh? Mesh(FarTileKey key) => resident.TryGetValue(key, out var entry) ? entry.mesh : null;

    /// <summary>The resident tile's mesh, now marked as wanted in this frame; null when none is resident.</summary>
    public FarMesh? Want(FarTileKey key, int frame)
    {
        if (!resident.TryGetValue(key, out var entry))
        {
            return null;
        }

        entry.lastWanted = frame;
        return entry.mesh;
    }

    /// <summary>A rebuild is due: the tile is stale and no build of it is under way.</summary>
    public bool NeedsRebuild(FarTileKey key) => stale.Contains(key) && !building.Contains(key);

    /// <summary>A build starts from the journal as it stands: the tile is current until the next edit.</summary>
    public void Started(FarTileKey key)
    {
        building.Add(key);
        stale.Remove(key);
    }

    /// <summary>A build came back and became the resident mesh; returns the mesh it replaces, to retire.</summary>
    public FarMesh? Arrived(FarTileKey key, FarMesh mesh, int frame)
    {
        building.Remove(key);
        resident.Remove(key, out var old);
        resident.Add(key, new Resident(mesh, frame));
        return old?.mesh;
    }

    /// <summary>A build failed or was thrown away before its hand-over.</summary>
    public void Abandoned(FarTileKey key)
    {
        building.Remove(key);
        Forget(key);
    }

    /// <summary>An edit in a column: the tile of every level over it is out of date, resident or on its way.</summary>
    public void Edited(int x, int z)
    {
        for (var level = 0; level <= FarSelection.TopLevel; level++)
        {
            var key = FarTileKey.Holding(level, x, z);
            if (resident.ContainsKey(key) || building.Contains(key))
            {
                stale.Add(key);
            }
        }
    }

    /// <summary>Lets go of the tiles not wanted for more than the frames kept, adding their meshes to the list.</summary>
    public void DropUnwanted(int frame, int keepFrames, List<FarMesh> dropped)
    {
        dropping.Clear();
        foreach (var (key, entry) in resident)
        {
            if (frame - entry.lastWanted > keepFrames)
            {
                dropping.Add(key);
            }
        }

        foreach (var key in dropping)
        {
            resident.Remove(key, out var entry);
            Forget(key);
            dropped.Add(entry!.mesh);
        }
    }

    /// <summary>Lets go of every resident tile; builds under way stay known until they come back.</summary>
    public void Clear(List<FarMesh> dropped)
    {
        foreach (var entry in resident.Values)
        {
            dropped.Add(entry.mesh);
        }

        resident.Clear();
        stale.RemoveWhere(key => !building.Contains(key));
    }

    // Nothing of the tile left to bring up to date.
    private void Forget(FarTileKey key)
    {
        if (!resident.ContainsKey(key) && !building.Contains(key))
        {
            stale.Remove(key);
        }
    }

    private sealed class Resident(FarMesh mesh, int lastWanted)
    {
        public readonly FarMesh mesh = mesh;
        public int lastWanted = lastWanted;
    }
}

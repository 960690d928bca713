using Cubestead.Engine;
using Cubestead.Players;
using Cubestead.Storage;

namespace Cubestead.World;

/// <summary>
/// Streams the terrain beyond the load window into <see cref="FarView"/>: tiles chosen around the
/// player, built on worker threads, taken back on the main thread and handed to the renderer a few
/// per frame, nearest first. Far tiles have no objects, no colliders and no place in the chunk
/// registry; the map only answers what its journal holds and which chunks stand loaded.
/// </summary>
public sealed class FarTerrain : Behaviour, IFarTiles
{
    /// <summary>Tiles asked of the workers at once; few, so that the nearest asked for are the next built.</summary>
    private const int MaxInFlight = 12;

    /// <summary>A tile not wanted for this many frames is let go.</summary>
    private const int KeepFrames = 90;

    public Map map = null!;
    public Player player = null!;
    public RenderSettings look = null!;
    public CubeAtlas atlas = null!;

    private readonly Dictionary<FarTileKey, Resident> resident = [];
    private readonly Dictionary<FarTileKey, FarJob> inFlight = [];
    private readonly HashSet<FarTileKey> failed = [];
    private readonly List<FarJob> finished = [];
    private readonly List<(FarTileKey Key, float Distance)> wanted = [];
    private readonly List<FarTileKey> dropping = [];
    private readonly Stack<FarJob> spareJobs = new();
    private readonly HashSet<Transform> pending = [];
    private readonly FarSelection selection = new();
    private readonly Comparison<FarJob> nearerFirst;
    private FarWorkers? workers;
    private int frame;
    private float playerX;
    private float playerZ;

    public FarTerrain() => nearerFirst = (a, b) => a.key.DistanceTo(playerX, playerZ).CompareTo(b.key.DistanceTo(playerX, playerZ));

    /// <summary>How far the far terrain reaches, in blocks; 0 turns it off.</summary>
    public int Distance { get; set; } = SettingLimits.DEFAULT_FAR_DISTANCE;

    /// <summary>Threads that build far tiles; set before the scene starts.</summary>
    public int WorkerCount { get; set; } = 2;

    /// <summary>Finished tiles handed to the renderer in one frame at most.</summary>
    public int HandOversPerFrame { get; set; } = 4;

    /// <summary>Streams although no renderer watches, for tests without a window.</summary>
    public bool StreamUnwatched { get; set; }

    /// <summary>Tiles built and kept.</summary>
    public int ResidentCount => resident.Count;

    /// <summary>Tiles asked of the workers and not back yet.</summary>
    public int InFlightCount => inFlight.Count;

    public IReadOnlyCollection<FarTileKey> ResidentKeys => resident.Keys;

    public override void Start()
    {
        map.BlockEdited += Edited;
    }

    public override void Update()
    {
        var view = look.Far;
        view.Distance = Distance;
        if (Distance <= 0)
        {
            RetireAll();
            view.Visible.Clear();
            view.Arrived.Clear();
            return;
        }

        if ((!view.Watched && !StreamUnwatched) || map.sNoise is null)
        {
            return;
        }

        workers ??= new FarWorkers(map.sNoise, atlas, Math.Max(1, WorkerCount));
        frame++;
        var p = player.Transform.Position;
        Collect();
        HandOver(p.X, p.Z);
        map.CollectPendingGroups(pending);
        var keep = player.findChunksInDistance(player.unloadDistance);
        selection.Choose(p.X, p.Z, Distance, new ChunkWindow(keep.cx0, keep.cx1, keep.cz0, keep.cz1), this, view.Visible, wanted);
        Ask();
        Drop();
    }

    public bool DrawnUpClose(int cx, int cz) => map.DrawnUpClose(cx, cz, pending);

    public FarMesh? Ready(FarTileKey key)
    {
        if (!resident.TryGetValue(key, out var entry))
        {
            return null;
        }

        entry.lastWanted = frame;
        if (entry.stale && !inFlight.ContainsKey(key))
        {
            wanted.Add((key, 0f));
        }

        return entry.mesh;
    }

    protected override void OnDestroyed()
    {
        if (map is not null)
        {
            map.BlockEdited -= Edited;
        }

        workers?.Dispose();
        workers = null;
    }

    // Results come back in any order; the nearest go to the renderer first, a few a frame.
    private void Collect()
    {
        while (workers!.TryTakeFinished(out var job))
        {
            inFlight.Remove(job.key);
            if (job.failed)
            {
                if (failed.Add(job.key))
                {
                    Log.Write("far tile " + job.key + " could not be built");
                }

                look.Far.ReturnMeshes(job.meshes);
                job.meshes = [];
                spareJobs.Push(job);
                continue;
            }

            finished.Add(job);
        }
    }

    private void HandOver(float px, float pz)
    {
        // With no renderer to upload them, tiles keep their buffers and nobody needs the list.
        if (!look.Far.Watched)
        {
            look.Far.Arrived.Clear();
        }

        if (finished.Count == 0)
        {
            return;
        }

        playerX = px;
        playerZ = pz;
        finished.Sort(nearerFirst);
        var n = Math.Min(HandOversPerFrame, finished.Count);
        for (var i = 0; i < n; i++)
        {
            var job = finished[i];
            if (resident.Remove(job.key, out var old))
            {
                Retire(old.mesh);
            }

            var mesh = new FarMesh(job.meshes, job.flat, job.walls!);
            resident.Add(job.key, new Resident(mesh, frame) { stale = job.outdated });
            look.Far.Arrived.Add(mesh);
            job.meshes = [];
            job.walls = null;
            spareJobs.Push(job);
        }

        finished.RemoveRange(0, n);
    }

    private void Ask()
    {
        wanted.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (key, _) in wanted)
        {
            if (inFlight.Count >= MaxInFlight)
            {
                break;
            }

            if (inFlight.ContainsKey(key) || failed.Contains(key) || Finished(key))
            {
                continue;
            }

            var job = spareJobs.TryPop(out var spare) ? spare : new FarJob();
            job.key = key;
            job.outdated = false;
            job.failed = false;
            job.meshes = look.Far.RentMeshes();
            map.CopyEdits(key, job.edits);
            inFlight.Add(key, job);
            if (resident.TryGetValue(key, out var entry))
            {
                entry.stale = false;
            }

            workers!.Submit(job);
        }
    }

    private bool Finished(FarTileKey key)
    {
        foreach (var job in finished)
        {
            if (job.key == key)
            {
                return true;
            }
        }

        return false;
    }

    private void Drop()
    {
        dropping.Clear();
        foreach (var (key, entry) in resident)
        {
            if (frame - entry.lastWanted > KeepFrames)
            {
                dropping.Add(key);
            }
        }

        foreach (var key in dropping)
        {
            resident.Remove(key, out var entry);
            Retire(entry!.mesh);
        }
    }

    private void Retire(FarMesh mesh)
    {
        // A mesh never uploaded goes straight back to the spare buffers.
        if (mesh.TakeForUpload(look.Far) is null || mesh.Uploaded is not null)
        {
            look.Far.Retired.Add(mesh);
        }
    }

    private void RetireAll()
    {
        foreach (var entry in resident.Values)
        {
            Retire(entry.mesh);
        }

        resident.Clear();
        foreach (var job in finished)
        {
            look.Far.ReturnMeshes(job.meshes);
            job.meshes = [];
            spareJobs.Push(job);
        }

        finished.Clear();
    }

    // The tiles of every level over the edited column are out of date; each stays drawn until its rebuild arrives.
    private void Edited(BlockChange change)
    {
        for (var level = 0; level <= FarSelection.TopLevel; level++)
        {
            var key = FarTileKey.Holding(level, change.X, change.Z);
            if (resident.TryGetValue(key, out var entry))
            {
                entry.stale = true;
            }

            if (inFlight.TryGetValue(key, out var job))
            {
                job.outdated = true;
            }
        }

        foreach (var job in finished)
        {
            if (job.key == FarTileKey.Holding(job.key.Level, change.X, change.Z))
            {
                job.outdated = true;
            }
        }
    }

    private sealed class Resident(FarMesh mesh, int lastWanted)
    {
        public readonly FarMesh mesh = mesh;
        public int lastWanted = lastWanted;
        public bool stale;
    }
}

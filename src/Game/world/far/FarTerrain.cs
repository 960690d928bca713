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

    private readonly FarTable table = new();
    private readonly HashSet<FarTileKey> failed = [];
    private readonly List<FarJob> finished = [];
    private readonly List<(FarTileKey Key, float Distance)> wanted = [];
    private readonly List<FarMesh> dropped = [];
    private readonly Stack<FarJob> spareJobs = new();
    private readonly FarSelection selection = new();
    private readonly Comparison<FarJob> nearerFirst;
    private FarWorkers? workers;
    private int frame;
    private int inFlight;
    private float playerX;
    private float playerZ;

    public FarTerrain() => nearerFirst = (a, b) => a.key.DistanceTo(playerX, playerZ).CompareTo(b.key.DistanceTo(playerX, playerZ));

    /// <summary>How far the far terrain reaches, in blocks; 0 turns it off.</summary>
    public int Distance { get; set; } = SettingLimits.DEFAULT_FAR_DISTANCE;

    /// <summary>Threads that build far tiles; set before the scene starts.</summary>
    public int WorkerCount { get; set; } = 2;

    /// <summary>Finished tiles handed to the renderer in one frame at most.</summary>
    public int HandOversPerFrame { get; set; } = 4;

    /// <summary>
    /// Whether tiles are built at all: the scene turns it on where the world is drawn, so that
    /// nothing is streamed for nobody. A test without a window may turn it on itself; the view's
    /// arrivals then pile up unless something takes them over as a renderer would.
    /// </summary>
    public bool Streaming { get; set; }

    /// <summary>Tiles built and kept.</summary>
    public int ResidentCount => table.Count;

    /// <summary>
    /// Tiles asked of the workers and not handed to the renderer yet: those being built, and those
    /// built and waiting their turn, a few a frame. Zero means every tile asked for has arrived.
    /// </summary>
    public int InFlightCount => inFlight + finished.Count;

    public IReadOnlyCollection<FarTileKey> ResidentKeys => table.Keys;

    /// <summary>The main thread's record of the tiles, for tests.</summary>
    internal FarTable Tiles => table;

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

        if (!Streaming || map.sNoise is null)
        {
            return;
        }

        workers ??= new FarWorkers(map.sNoise, atlas, Math.Max(1, WorkerCount), map.WorldType);
        frame++;
        var p = player.Transform.Position;
        Collect();
        HandOver(p.X, p.Z);
        var keep = player.findChunksInDistance(player.unloadDistance);
        selection.Choose(p.X, p.Z, Distance, new ChunkWindow(keep.cx0, keep.cx1, keep.cz0, keep.cz1), this, view.Visible, wanted);
        Ask();
        Drop();
    }

    public bool DrawnUpClose(int cx, int cz) => map.DrawnUpClose(cx, cz);

    public FarMesh? Ready(FarTileKey key)
    {
        var mesh = table.Want(key, frame);
        if (mesh is not null && table.NeedsRebuild(key))
        {
            wanted.Add((key, 0f));
        }

        return mesh;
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
            inFlight--;
            if (job.Error is { } error)
            {
                // The tile is not asked for again; what stands in for it stays drawn.
                if (failed.Add(job.key))
                {
                    Log.Error("far tile " + job.key + " could not be built", error);
                }

                table.Abandoned(job.key);
                look.Far.ReturnMeshes(job.meshes);
                Recycle(job);
                continue;
            }

            finished.Add(job);
        }
    }

    private void HandOver(float px, float pz)
    {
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
            var mesh = new FarMesh(job.meshes, job.flat, job.walls!);
            if (table.Arrived(job.key, mesh, frame) is { } old)
            {
                Retire(old);
            }

            look.Far.Arrived.Add(mesh);
            Recycle(job);
        }

        finished.RemoveRange(0, n);
    }

    private void Ask()
    {
        wanted.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (key, _) in wanted)
        {
            if (inFlight >= MaxInFlight)
            {
                break;
            }

            if (table.IsBuilding(key) || failed.Contains(key))
            {
                continue;
            }

            // The job's inputs are copied in here; until it comes back it is the worker's alone.
            var job = spareJobs.TryPop(out var spare) ? spare : new FarJob();
            job.key = key;
            job.meshes = look.Far.RentMeshes();
            map.CopyEdits(key, job.edits);
            table.Started(key);
            inFlight++;
            workers!.Submit(job);
        }
    }

    private void Drop()
    {
        dropped.Clear();
        table.DropUnwanted(frame, KeepFrames, dropped);
        foreach (var mesh in dropped)
        {
            Retire(mesh);
        }
    }

    private void Retire(FarMesh mesh)
    {
        // A mesh no renderer has taken goes straight back to the spare buffers; an uploaded one waits for the renderer to free it.
        if (mesh.TakeBuilt() is { } unused)
        {
            look.Far.ReturnMeshes(unused);
        }
        else
        {
            look.Far.Retired.Add(mesh);
        }
    }

    private void RetireAll()
    {
        dropped.Clear();
        table.Clear(dropped);
        foreach (var mesh in dropped)
        {
            Retire(mesh);
        }

        foreach (var job in finished)
        {
            table.Abandoned(job.key);
            look.Far.ReturnMeshes(job.meshes);
            Recycle(job);
        }

        finished.Clear();
    }

    private void Recycle(FarJob job)
    {
        job.meshes = [];
        job.walls = null;
        spareJobs.Push(job);
    }

    // The tiles of every level over the edited column are out of date; each stays drawn until its rebuild arrives.
    private void Edited(BlockChange change) => table.Edited(change.X, change.Z);
}

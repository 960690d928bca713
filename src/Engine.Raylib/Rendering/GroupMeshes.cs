using System.Numerics;

namespace Cubestead.Engine.Raylib;

/// <summary>
/// Keeps the cube groups' meshes in step with the groups, in two halves. Before drawing it takes
/// finished jobs back from the workers, copies the cubes of a few groups that changed and hands
/// them to the workers, nearest first, and meshes the groups without a source in place. While
/// drawing it uploads what is ready, a few meshes a frame; a job goes back to the free ones only
/// once its mesh is uploaded.
/// </summary>
internal sealed class GroupMeshes : IDisposable
{
    // Work the main thread does for meshes from sources in one frame; the rest waits for the next.
    private const int MaxUploadsPerFrame = 4;
    private const int MaxSnapshotsPerFrame = 4;
    private const int MeshWorkers = 2;

    private readonly Log log;
    private readonly CubeMeshJobs jobs = new(MeshWorkers, (MeshWorkers * 2) + 2);
    private readonly List<CubeMeshJob> ready = [];
    private readonly List<GroupView> wanting = [];
    private readonly CubeMesher mesher = new();
    private int epoch;
    private IOpacity? meshedOpacity;
    private CubeAtlas? meshedAtlas;
    private bool meshedSmooth = true;

    public GroupMeshes(Log log) => this.log = log;

    /// <summary>Grows whenever an uploaded mesh changes or goes, so what is worked out from them all can be kept until then.</summary>
    public int Version { get; private set; }

    /// <summary>Forgets what the meshes were built from, for a new scene.</summary>
    public void Reset()
    {
        Version++;
        meshedOpacity = null;
        meshedAtlas = null;
    }

    /// <summary>Schedules the meshes the groups need; drops the groups that are gone.</summary>
    public void Prepare(List<GroupView> groups, RenderSettings settings, Vector3 eye)
    {
        if (settings.Atlas != meshedAtlas)
        {
            // Tile numbers live in the meshes: new looks mean new meshes.
            meshedAtlas = settings.Atlas;
            epoch++;
            foreach (var entry in groups)
            {
                entry.ChildrenVersion = -1;
            }
        }

        var rebuildAll = settings.Opacity != meshedOpacity || settings.SmoothLight != meshedSmooth;
        meshedOpacity = settings.Opacity;
        meshedSmooth = settings.SmoothLight;
        mesher.SmoothLight = settings.SmoothLight;
        if (rebuildAll)
        {
            epoch++;
        }

        TakeFinished();
        wanting.Clear();
        for (var i = groups.Count - 1; i >= 0; i--)
        {
            var entry = groups[i];
            if (!entry.Group.Object.IsAlive)
            {
                Version++;
                entry.Drop();
                groups[i] = groups[^1];
                groups.RemoveAt(groups.Count - 1);
                continue;
            }

            if (!entry.Group.Object.ActiveInHierarchy)
            {
                continue;
            }

            if (entry.Group.Source is not null)
            {
                if (!entry.InFlight && entry.BuiltStamp != Stamp(entry))
                {
                    wanting.Add(entry);
                }
            }
            else if (rebuildAll || entry.ChildrenVersion != entry.Group.Transform.ChildrenVersion || entry.Revision != entry.Group.Revision)
            {
                BuildInPlace(entry, settings);
            }
        }

        SubmitWanted(settings, eye);
    }

    /// <summary>Uploads what is ready; returns how many group meshes it uploaded.</summary>
    public int Upload(List<GroupView> groups)
    {
        var uploads = 0;
        for (var i = 0; i < groups.Count; i++)
        {
            if (groups[i].Built is { } built && !groups[i].Dropped)
            {
                groups[i].Mesh.Upload(built);
                groups[i].Group.Shown = !groups[i].Mesh.IsEmpty;
                groups[i].Built = null;
                uploads++;
            }
        }

        var taken = 0;
        for (; taken < ready.Count && taken < MaxUploadsPerFrame; taken++)
        {
            var job = ready[taken];
            var entry = (GroupView)job.Owner!;
            if (!entry.Dropped)
            {
                entry.Mesh.Upload(job.Mesh);
                entry.Group.Shown = !entry.Mesh.IsEmpty;
                entry.BuiltStamp = job.Stamp;
                uploads++;
            }

            entry.InFlight = false;
            jobs.Return(job);
        }

        ready.RemoveRange(0, taken);
        if (uploads > 0)
        {
            Version++;
        }

        return uploads;
    }

    public void Dispose() => jobs.Dispose();

    private long Stamp(GroupView entry) => ((long)epoch << 32) | (uint)entry.Group.Revision;

    // A group keeps its job until the mesh is uploaded, so nothing asks for it twice meanwhile.
    private void TakeFinished()
    {
        while (jobs.TryTake(out var job))
        {
            var entry = (GroupView)job.Owner!;
            if (entry.Dropped || job.Error is not null)
            {
                if (!entry.Dropped)
                {
                    // The group keeps its last mesh and is tried again when it next changes.
                    log.Error("meshing " + entry.Group.Object.Name + " failed", job.Error!);
                    entry.BuiltStamp = job.Stamp;
                }

                entry.InFlight = false;
                jobs.Return(job);
                continue;
            }

            ready.Add(job);
        }
    }

    /// <summary>Copies the cubes of a few groups that need a new mesh, nearest first, and hands them to the workers.</summary>
    private void SubmitWanted(RenderSettings settings, Vector3 eye)
    {
        for (var sent = 0; sent < MaxSnapshotsPerFrame && wanting.Count > 0; sent++)
        {
            var nearest = 0;
            var best = float.MaxValue;
            for (var i = 0; i < wanting.Count; i++)
            {
                var d = Vector3.DistanceSquared(eye, wanting[i].Group.Source!.Centre);
                if (d < best)
                {
                    best = d;
                    nearest = i;
                }
            }

            var entry = wanting[nearest];
            wanting[nearest] = wanting[^1];
            wanting.RemoveAt(wanting.Count - 1);
            if (jobs.Rent() is not { } job)
            {
                return;
            }

            job.Owner = entry;
            job.Stamp = Stamp(entry);
            entry.Group.Source!.Snapshot(job.Snapshot);
            job.Snapshot.SmoothLight = settings.SmoothLight;
            entry.InFlight = true;
            jobs.Submit(job, settings.Atlas);
        }
    }

    private void BuildInPlace(GroupView entry, RenderSettings settings)
    {
        entry.ChildrenVersion = entry.Group.Transform.ChildrenVersion;
        entry.Revision = entry.Group.Revision;
        var built = entry.Spare ??= new CubeMesh();
        try
        {
            mesher.Build(entry.Group.Transform, settings.Opacity, settings.Atlas, built);
            entry.Built = built;
        }
        catch (Exception error)
        {
            // The group stays as it was drawn before and is tried again when it next changes.
            entry.Built = null;
            log.Error("meshing " + entry.Group.Object.Name + " failed", error);
        }
    }
}

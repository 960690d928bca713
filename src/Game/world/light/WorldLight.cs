using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>
/// The light of the loaded chunks that are drawn: a byte a cell (sky level in the high four bits,
/// block level in the low four), laid out as the chunk's grid. A chunk's light is computed afresh
/// on a worker from the chunks around it when its mesh first needs it; afterwards every edit
/// changes only the light it changes, across chunk borders, on the main thread. Chunks without
/// light are dark walls to an edit's light.
/// </summary>
internal sealed class WorldLight(Map map) : IDisposable
{
    private readonly Dictionary<(int cx, int cz), Lit> lit = [];
    private readonly LightJobs jobs = new();
    private readonly LightQueue taken = new();
    private readonly LightQueue refill = new();
    private readonly Stack<byte[]> spare = new();
    private Lit? last;

    /// <summary>Off, nothing is lit and meshes take full daylight everywhere; edits meanwhile are not followed, so turning it off forgets all light.</summary>
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            if (!value)
            {
                foreach (var gone in lit.Values)
                {
                    spare.Push(gone.Light);
                }

                lit.Clear();
                last = null;
            }
        }
    } = true;

    /// <summary>The cells whose light the last edit changed, in world x and z; empty when none.</summary>
    public (int X0, int Z0, int X1, int Z1) Touched { get; private set; }

    /// <summary>Chunks whose light is asked for and not yet in.</summary>
    public int Pending => jobs.Pending;

    /// <summary>Threads for chunk light, before the first chunk needs it; with none, a chunk's light is computed at once when asked for.</summary>
    public void Start(int workers) => jobs.Start(workers);

    /// <summary>
    /// The chunk's light, or null while it is being computed (or light is off). Asking for it
    /// starts the work; when the light comes in, the chunk's mesh is redrawn.
    /// </summary>
    public byte[]? Ensure(ChunkConfig chunk)
    {
        if (!Enabled)
        {
            return null;
        }

        if (lit.TryGetValue((chunk.cx, chunk.cz), out var known) && known.Chunk == chunk)
        {
            return known.Light;
        }

        jobs.Want(chunk.cx, chunk.cz);
        if (jobs.InPlace)
        {
            Collect();
        }

        return lit.TryGetValue((chunk.cx, chunk.cz), out known) && known.Chunk == chunk ? known.Light : null;
    }

    /// <summary>The one hand-over point: takes the finished chunk light in and hands out the next copies; main thread only.</summary>
    public void Collect()
    {
        jobs.SubmitWanted(map);
        while (jobs.TakeFinished(out var job))
        {
            if (job.Failure is { } error)
            {
                map.Log.Error("light of chunk " + Text.Int(job.cx) + "," + Text.Int(job.cz) + " failed on a worker", error);
            }
            else if (Enabled && map.GeneratedAt(job.cx, job.cz) is { status: ChunkStatus.BlockLoaded or ChunkStatus.BlockLoading } chunk)
            {
                Adopt(chunk, job);
            }

            jobs.Return(job);
        }
    }

    /// <summary>The light held for a chunk, or null.</summary>
    public byte[]? Of(int cx, int cz) => lit.TryGetValue((cx, cz), out var known) ? known.Light : null;

    public void Forget(int cx, int cz)
    {
        if (lit.Remove((cx, cz), out var gone))
        {
            spare.Push(gone.Light);
            last = null;
        }
    }

    public void Dispose() => jobs.Dispose();

    /// <summary>The cell at the world position has changed: relights what it changes; false when its chunk holds no light.</summary>
    public bool Changed(int x, int y, int z)
    {
        Touched = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        jobs.Edited(x >> 4, z >> 4);
        if (!Enabled || Find(x >> 4, z >> 4) is null)
        {
            return false;
        }

        var volume = new Volume(this);
        LightSpread.Relight(ref volume, x, y, z, taken, refill);
        return true;
    }

    /// <summary>A cell's light as the mesher reads it; full daylight where no light is held.</summary>
    public byte At(int x, int y, int z)
    {
        if (y >= Map.CHUNK_HEIGHT)
        {
            return BlockLight.OpenSky;
        }

        if (y < 0)
        {
            return 0;
        }

        return Find(x >> 4, z >> 4) is { } chunk ? chunk.Light[Map.CellOf(chunk.Chunk, x, y, z)] : BlockLight.OpenSky;
    }

    // The job keeps the array it gave up for its next result, so steady streaming allocates none.
    private void Adopt(ChunkConfig chunk, ChunkLightJob job)
    {
        var light = job.light;
        job.light = spare.TryPop(out var reused) ? reused : [];
        if (lit.Remove((chunk.cx, chunk.cz), out var old))
        {
            spare.Push(old.Light);
        }

        lit[(chunk.cx, chunk.cz)] = new Lit(chunk, light);
        last = null;
        Redraw(chunk);
        // A neighbour meshed while this light was missing drew its border in full daylight.
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                if ((dx, dz) != (0, 0) && map.GeneratedAt(chunk.cx + dx, chunk.cz + dz) is { status: ChunkStatus.BlockLoaded } near
                    && near.blockGroup.GetComponent<CubeMeshGroup>()?.Source is ChunkCubes cubes && cubes.LackedLight(-dx, -dz))
                {
                    Redraw(near);
                }
            }
        }
    }

    private static void Redraw(ChunkConfig chunk) => chunk.blockGroup.GetComponent<CubeMeshGroup>()?.Invalidate();

    private Lit? Find(int cx, int cz)
    {
        if (last is { } hit && hit.Chunk.cx == cx && hit.Chunk.cz == cz)
        {
            return hit;
        }

        last = lit.GetValueOrDefault((cx, cz));
        return last;
    }

    private void Touch(int x, int z)
    {
        var (x0, z0, x1, z1) = Touched;
        Touched = (Math.Min(x0, x), Math.Min(z0, z), Math.Max(x1, x), Math.Max(z1, z));
    }

    private sealed record Lit(ChunkConfig Chunk, byte[] Light);

    /// <summary>The lit chunks in world coordinates, as the light routines see them.</summary>
    private readonly struct Volume(WorldLight owner) : ILightVolume
    {
        public int Top => Map.CHUNK_HEIGHT;

        public int Pass(int x, int y, int z) =>
            (uint)y < Map.CHUNK_HEIGHT && owner.Find(x >> 4, z >> 4) is { } c ? BlockLight.Pass(c.Chunk.Cells.Get(Map.CellOf(c.Chunk, x, y, z))) : 0;

        public int Emission(int x, int y, int z) =>
            (uint)y < Map.CHUNK_HEIGHT && owner.Find(x >> 4, z >> 4) is { } c ? BlockLight.Emission(c.Chunk.Cells.Get(Map.CellOf(c.Chunk, x, y, z))) : 0;

        public int Level(LightChannel channel, int x, int y, int z)
        {
            if ((uint)y >= Map.CHUNK_HEIGHT || owner.Find(x >> 4, z >> 4) is not { } c)
            {
                return 0;
            }

            var packed = c.Light[Map.CellOf(c.Chunk, x, y, z)];
            return channel == LightChannel.Sky ? packed >> 4 : packed & 15;
        }

        public void SetLevel(LightChannel channel, int x, int y, int z, int level)
        {
            if ((uint)y >= Map.CHUNK_HEIGHT || owner.Find(x >> 4, z >> 4) is not { } c)
            {
                return;
            }

            var i = Map.CellOf(c.Chunk, x, y, z);
            c.Light[i] = channel == LightChannel.Sky ? (byte)((level << 4) | (c.Light[i] & 15)) : (byte)((c.Light[i] & 0xF0) | level);
            owner.Touch(x, z);
        }
    }
}

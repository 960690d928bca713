using Cubestead.Engine;

namespace Cubestead.World;

/// <summary>A window of chunks, both bounds included.</summary>
public readonly record struct ChunkWindow(int cx0, int cx1, int cz0, int cz1)
{
    public bool Overlaps(FarTileKey key)
    {
        var n = 1 << key.Level;
        return key.FirstChunkX <= cx1 && key.FirstChunkX + n - 1 >= cx0 && key.FirstChunkZ <= cz1 && key.FirstChunkZ + n - 1 >= cz0;
    }

    public ChunkWindow Grown(int margin) => new(cx0 - margin, cx1 + margin, cz0 - margin, cz1 + margin);
}

/// <summary>What the far terrain asks about tiles while it chooses them.</summary>
internal interface IFarTiles
{
    /// <summary>Whether the chunk's loaded mesh stands there, so no far tile may.</summary>
    bool DrawnUpClose(int cx, int cz);

    /// <summary>The tile's finished mesh, if it has one; asking marks it as still wanted.</summary>
    FarMesh? Ready(FarTileKey key);
}

/// <summary>
/// Chooses the far tiles to draw: a tree of levels from tiles of 512 blocks down to single chunks,
/// a tile split where it is near the player (closer than <see cref="SplitFactor"/> times its size)
/// and always where it comes within a chunk of the chunks that may be drawn up close, so only
/// single-chunk tiles, exact to the column, meet the loaded ones. A tile not built yet is asked
/// for, and meanwhile what is built of it or around it stands in, so moving never opens a hole.
/// </summary>
internal sealed class FarSelection
{
    public const int TopLevel = 5;

    private List<FarMesh> visible = [];
    private List<(FarTileKey Key, float Distance)> wanted = [];
    private IFarTiles tiles = null!;
    private float px;
    private float pz;
    private float reach;
    private ChunkWindow close;
    private ChunkWindow split;

    public float SplitFactor { get; set; } = 1f;

    /// <summary>
    /// Fills the visible list and the tiles wanted (with their distances) for a player at (x, z),
    /// far terrain reaching to distance, and chunks within the close window possibly drawn up close.
    /// </summary>
    public void Choose(float x, float z, float distance, ChunkWindow closeWindow, IFarTiles source, List<FarMesh> visibleTiles, List<(FarTileKey Key, float Distance)> wantedTiles)
    {
        visible = visibleTiles;
        wanted = wantedTiles;
        visible.Clear();
        wanted.Clear();
        tiles = source;
        // Clamped so the tile range below stays small and its casts exact wherever x and z are.
        x = WorldBorder.Clamp(x);
        z = WorldBorder.Clamp(z);
        px = x;
        pz = z;
        reach = distance;
        close = closeWindow;
        split = closeWindow.Grown(1);
        var top = Map.CHUNK_SIZE << TopLevel;
        var x0 = (int)MathF.Floor((x - distance) / top);
        var x1 = (int)MathF.Floor((x + distance) / top);
        var z0 = (int)MathF.Floor((z - distance) / top);
        var z1 = (int)MathF.Floor((z + distance) / top);
        for (var tx = x0; tx <= x1; tx++)
        {
            for (var tz = z0; tz <= z1; tz++)
            {
                Select(new FarTileKey(TopLevel, tx, tz), request: true);
            }
        }
    }

    // True when what the tile covers is wholly drawn by what was added (or needs nothing).
    private bool Select(FarTileKey key, bool request)
    {
        var d = key.DistanceTo(px, pz);
        if (d > reach)
        {
            return true;
        }

        if (key.Level == 0)
        {
            if (close.Overlaps(key) && tiles.DrawnUpClose(key.X, key.Z))
            {
                return true;
            }

            return Use(key, d, request);
        }

        if (split.Overlaps(key) || d < SplitFactor * key.Size)
        {
            var mark = visible.Count;
            var whole = true;
            for (var i = 0; i < 4; i++)
            {
                whole &= Select(key.Child(i & 1, i >> 1), request);
            }

            if (whole)
            {
                return true;
            }

            // The coarser tile stands in until its parts are built, unless it would cover loaded chunks.
            if (!close.Overlaps(key) && tiles.Ready(key) is { } standIn)
            {
                visible.RemoveRange(mark, visible.Count - mark);
                visible.Add(standIn);
                return true;
            }

            return false;
        }

        if (Use(key, d, request))
        {
            return true;
        }

        if (!request)
        {
            return false;
        }

        // Finer tiles built before stand in until this one is (one level down is enough for a ring's shift).
        var covered = true;
        for (var i = 0; i < 4; i++)
        {
            covered &= Select(key.Child(i & 1, i >> 1), request: false);
        }

        return covered;
    }

    private bool Use(FarTileKey key, float d, bool request)
    {
        if (tiles.Ready(key) is { } mesh)
        {
            visible.Add(mesh);
            return true;
        }

        if (request)
        {
            wanted.Add((key, d));
        }

        return false;
    }
}

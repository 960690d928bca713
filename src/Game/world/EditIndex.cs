using Cubestead.Storage;

namespace Cubestead.World;

/// <summary>
/// Where each cell's records sit in the journal, grouped by chunk, so generating a chunk or
/// editing a cell never walks the whole journal. Records with y outside 0..255 match no cell
/// and are left out.
/// </summary>
internal sealed class EditIndex
{
    private readonly Dictionary<(int cx, int cz), Dictionary<int, CellRecords>> chunks = [];
    private List<EditRecord>? source;
    private int indexed;

    /// <summary>Journal positions of one cell's records, in journal order.</summary>
    public sealed class CellRecords
    {
        private readonly List<int> positions = new(1);

        public CellRecords(int lx, int y, int lz)
        {
            this.lx = lx;
            this.y = y;
            this.lz = lz;
        }

        public int lx { get; }

        public int y { get; }

        public int lz { get; }

        public int First => positions[0];

        public IReadOnlyList<int> Positions => positions;

        /// <summary>Generation visits lx, then lz, then y; sorting by this keeps that order.</summary>
        public int VisitOrder => (((lx * Map.CHUNK_SIZE) + lz) * Map.CHUNK_HEIGHT) + y;

        public void Add(int position) => positions.Add(position);
    }

    /// <summary>Makes the index answer for this list, rebuilding it when the list was replaced or changed in length elsewhere.</summary>
    public void Sync(List<EditRecord> records)
    {
        if (ReferenceEquals(records, source) && records.Count == indexed)
        {
            return;
        }

        chunks.Clear();
        source = records;
        indexed = 0;
        for (var i = 0; i < records.Count; i++)
        {
            Added(records[i], i);
        }

        indexed = records.Count;
    }

    /// <summary>The cells of a chunk that have records, in the order generation visits them; empty when none.</summary>
    public List<CellRecords> CellsOf(int cx, int cz)
    {
        if (!chunks.TryGetValue((cx, cz), out var cells))
        {
            return [];
        }

        var ordered = new List<CellRecords>(cells.Values);
        ordered.Sort(static (a, b) => a.VisitOrder.CompareTo(b.VisitOrder));
        return ordered;
    }

    public bool Has(int cx, int cz) => chunks.ContainsKey((cx, cz));

    public CellRecords? Find(int x, int y, int z)
    {
        if (y < 0 || y >= Map.CHUNK_HEIGHT)
        {
            return null;
        }

        var cx = x >> 4;
        var cz = z >> 4;
        return chunks.TryGetValue((cx, cz), out var cells) && cells.TryGetValue(ChunkConfig.CellIndex(x - (cx * Map.CHUNK_SIZE), y, z - (cz * Map.CHUNK_SIZE)), out var cell) ? cell : null;
    }

    /// <summary>Notes a record just appended at the end of the journal.</summary>
    public void Appended(List<EditRecord> records)
    {
        Added(records[^1], records.Count - 1);
        indexed = records.Count;
    }

    private void Added(EditRecord record, int position)
    {
        if (record.y < 0 || record.y >= Map.CHUNK_HEIGHT)
        {
            return;
        }

        var cx = record.x >> 4;
        var cz = record.z >> 4;
        var lx = record.x - (cx * Map.CHUNK_SIZE);
        var lz = record.z - (cz * Map.CHUNK_SIZE);
        if (!chunks.TryGetValue((cx, cz), out var cells))
        {
            cells = [];
            chunks.Add((cx, cz), cells);
        }

        var key = ChunkConfig.CellIndex(lx, record.y, lz);
        if (!cells.TryGetValue(key, out var cell))
        {
            cell = new CellRecords(lx, record.y, lz);
            cells.Add(key, cell);
        }

        cell.Add(position);
    }
}

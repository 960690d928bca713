/*
 * Tallies the .NET runtime's garbage collection events between two calls and turns them into one
 * line of report text. Creating the listener is enough to subscribe, because the base class
 * reports each event source to OnEventSourceCreated, which enables the runtime's one. From then on
 * OnEventWritten sorts events by name into three tallies, but adds to them only while watching is
 * set. Start clears the tallies and sets that flag; Summary clears the flag and formats what was
 * gathered, so Start must come first for each measured stretch.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Cubestead.RenderBench;

/// <summary>
/// Listens to the runtime's own collection events, so a report can say why each gen1 and gen2
/// collection happened (small-object budget, large-object budget, ...) and not only how many.
/// </summary>
internal sealed class GcWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    /// <summary>
    /// Indexed by the number in the GCStart event's Reason field, so the order must stay as it is.
    /// </summary>
    private static readonly string[] Reasons =
    [
        "small alloc", "induced", "low memory", "empty", "large alloc", "out of space (small)",
        "out of space (large)", "induced, not forced", "internal", "induced low memory",
        "induced compacting", "low memory host", "provisional full", "low memory host blocking",
    ];

    /// <summary>
    /// Guards the tallies and the flag, since events may arrive on another thread than the
    /// caller's. Initialised here rather than in a constructor body because the base constructor
    /// can already call the overrides.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Dictionary<string, int> counts = [];
    private readonly Dictionary<string, int> large = [];
    private long promotedToOldest;
    private bool watching;

    /// <summary>Starts counting from now; earlier collections are forgotten.</summary>
    public void Start()
    {
        lock (gate)
        {
            counts.Clear();
            large.Clear();
            promotedToOldest = 0;
            watching = true;
        }
    }

    /// <summary>
    /// "gen1 small alloc x3, gen2 large alloc x1; 0.3 MB promoted into gen2" for the collections
    /// since <see cref="Start"/>: what a gen2 budget is spent on.
    /// </summary>
    public string Summary()
    {
        lock (gate)
        {
            watching = false;
            // Built before the check for no collections, so "none" still carries the promotion and
            // large-object figures. For example, 1,572,864 bytes read as "1.5 MB".
            var promoted = "; " + (promotedToOldest / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB promoted into gen2"
                + "; large objects, one sample each 100 KB: " + (large.Count == 0 ? "none" : string.Join(", ", large.OrderByDescending(l => l.Value).Select(l => l.Key + " x" + l.Value.ToString(CultureInfo.InvariantCulture))));
            if (counts.Count == 0)
            {
                return "none" + promoted;
            }

            var text = new StringBuilder();
            // Ordinal order puts gen1 entries before gen2 ones, whatever their counts.
            foreach (var (what, count) in counts.OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                text.Append(text.Length == 0 ? "" : ", ").Append(what).Append(" x").Append(count.ToString(CultureInfo.InvariantCulture));
            }

            return text.Append(promoted).ToString();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // Verbose for the allocation samples, which tell what fills the large-object budget.
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.EventName is null || data.Payload is null)
        {
            return;
        }

        // Matched by prefix, because the runtime adds a version suffix to event names; fields are
        // likewise found by name, not by position.
        if (data.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal))
        {
            // What a gen1 collection moved up: objects that outlived two collections.
            var promoted = Convert.ToInt64(data.Payload[data.PayloadNames!.IndexOf("TotalPromotedSize1")], CultureInfo.InvariantCulture);
            lock (gate)
            {
                promotedToOldest += watching ? promoted : 0;
            }

            return;
        }

        if (data.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            var kind = Convert.ToInt32(data.Payload[data.PayloadNames!.IndexOf("AllocationKind")], CultureInfo.InvariantCulture);
            // A missing or non-text type name is tallied under "?", so the sample still counts.
            var name = data.PayloadNames.IndexOf("TypeName") is var at and >= 0 ? data.Payload[at] as string ?? "?" : "?";
            lock (gate)
            {
                if (watching && kind == 1)
                {
                    large[name] = large.GetValueOrDefault(name) + 1;
                }
            }

            return;
        }

        if (!data.EventName.StartsWith("GCStart", StringComparison.Ordinal))
        {
            return;
        }

        var depth = Convert.ToInt32(data.Payload[data.PayloadNames!.IndexOf("Depth")], CultureInfo.InvariantCulture);
        var reason = Convert.ToInt32(data.Payload[data.PayloadNames.IndexOf("Reason")], CultureInfo.InvariantCulture);
        var type = Convert.ToInt32(data.Payload[data.PayloadNames.IndexOf("Type")], CultureInfo.InvariantCulture);
        // Gen0 collections are left out of the counts.
        if (depth == 0)
        {
            return;
        }

        // This text is the tally's key: depth 2, type 1 and reason 4 give "gen2 background large
        // alloc". A reason beyond the table keeps its number, as in "gen1 reason 14".
        var what = "gen" + depth.ToString(CultureInfo.InvariantCulture) + (type == 1 ? " background " : " ")
            + (reason >= 0 && reason < Reasons.Length ? Reasons[reason] : "reason " + reason.ToString(CultureInfo.InvariantCulture));
        lock (gate)
        {
            if (watching)
            {
                counts[what] = counts.GetValueOrDefault(what) + 1;
            }
        }
    }
}

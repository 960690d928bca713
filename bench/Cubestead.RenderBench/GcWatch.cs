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
    private static readonly string[] Reasons =
    [
        "small alloc", "induced", "low memory", "empty", "large alloc", "out of space (small)",
        "out of space (large)", "induced, not forced", "internal", "induced low memory",
        "induced compacting", "low memory host", "provisional full", "low memory host blocking",
    ];

    private readonly Lock gate = new();
    private readonly Dictionary<string, int> counts = [];
    private bool watching;

    /// <summary>Starts counting from now; earlier collections are forgotten.</summary>
    public void Start()
    {
        lock (gate)
        {
            counts.Clear();
            watching = true;
        }
    }

    /// <summary>"gen1 small alloc ×3, gen2 large alloc ×1" for the collections since <see cref="Start"/>.</summary>
    public string Summary()
    {
        lock (gate)
        {
            watching = false;
            if (counts.Count == 0)
            {
                return "none";
            }

            var text = new StringBuilder();
            foreach (var (what, count) in counts.OrderBy(c => c.Key, StringComparer.Ordinal))
            {
                text.Append(text.Length == 0 ? "" : ", ").Append(what).Append(" x").Append(count.ToString(CultureInfo.InvariantCulture));
            }

            return text.ToString();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Informational, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (data.EventName is null || !data.EventName.StartsWith("GCStart", StringComparison.Ordinal) || data.Payload is null)
        {
            return;
        }

        var depth = Convert.ToInt32(data.Payload[data.PayloadNames!.IndexOf("Depth")], CultureInfo.InvariantCulture);
        var reason = Convert.ToInt32(data.Payload[data.PayloadNames.IndexOf("Reason")], CultureInfo.InvariantCulture);
        var type = Convert.ToInt32(data.Payload[data.PayloadNames.IndexOf("Type")], CultureInfo.InvariantCulture);
        if (depth == 0)
        {
            return;
        }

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

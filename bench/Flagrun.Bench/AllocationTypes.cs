/*
 * Listens to the .NET runtime's event source and sums sampled allocation bytes per type name. The
 * events are enabled once that source is announced, but amounts are added only while Count has
 * switched counting on. Print lists the largest totals, which are never cleared, so a later
 * counting period adds to them.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Flagrun.Bench;

/// <summary>Sums the runtime's sampled allocation events by type name while counting is on.</summary>
internal sealed class AllocationTypes : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int Listed = 30;

    private readonly Dictionary<string, long> _bytes = [];
    /// <summary>
    /// Volatile, since events may be handled on a different thread from the one that calls Count.
    /// </summary>
    private volatile bool _counting;

    public void Count(bool on) => _counting = on;

    /// <summary>The most allocated types, bytes divided by <paramref name="per"/>.</summary>
    public void Print(TextWriter output, int per)
    {
        // Keeps event callbacks from changing the dictionary while it is enumerated.
        lock (_bytes)
        {
            foreach (var (name, bytes) in _bytes.OrderByDescending(entry => entry.Value).Take(Listed))
            {
                // Integer division drops the remainder: 2,500 bytes with per at 1,000 prints 2.
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{bytes / per,12:N0} B  {name}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == RuntimeSource)
        {
            EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The prefix match also accepts versioned event names such as GCAllocationTick_V4.
        if (!_counting || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true
            || eventData.Payload is not { } payload || eventData.PayloadNames is not { } names)
        {
            return;
        }

        var name = payload[names.IndexOf("TypeName")] as string ?? "?";
        var amount = Convert.ToInt64(payload[names.IndexOf("AllocationAmount64")], CultureInfo.InvariantCulture);
        lock (_bytes)
        {
            _bytes[name] = _bytes.GetValueOrDefault(name) + amount;
        }
    }
}

using System.Globalization;
using Flagrun.Engine;

namespace Flagrun.Tools;

/// <summary>Reads the goal ending's "Goal bonus: N" log line, the rank the game itself worked out.</summary>
internal sealed class BonusRankWatch : ILogSink, IDisposable
{
    private const string Prefix = "Goal bonus: ";

    public BonusRankWatch() => Log.AddSink(this);

    public int? Rank { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (message.StartsWith(Prefix, StringComparison.Ordinal)
            && int.TryParse(message.AsSpan(Prefix.Length), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var rank))
        {
            Rank = rank;
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}

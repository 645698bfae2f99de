using System.Globalization;

namespace Flagrun.Tools;

/// <summary>How a headless level run went.</summary>
public sealed record RunOutcome
{
    public required int Level { get; init; }

    public required bool Won { get; init; }

    /// <summary>The run ended (won or lost); false when it was stopped while still running.</summary>
    public required bool Over { get; init; }

    /// <summary>Physics steps from the start of the run to its end (or to where it was stopped).</summary>
    public required int Steps { get; init; }

    public required float EndX { get; init; }

    public required float EndY { get; init; }

    public required int Coins { get; init; }

    public required int TotalCoins { get; init; }

    public required int Trophies { get; init; }

    public required int TotalTrophies { get; init; }

    /// <summary>The goal bonus rank of a won run.</summary>
    public int? BonusRank { get; init; }

    /// <summary>What ended a lost run.</summary>
    public string? Cause { get; init; }

    /// <summary>Why a run meant for the data folder saved nothing there, or where a damaged file was moved; else null.</summary>
    public string? StorageNote { get; init; }

    public float Seconds => Steps * Flagrun.Engine.Time.FixedDeltaTime;

    /// <summary>
    /// <c>won level L in S s: coins C/T, trophies K/N, bonus rank R</c>, or <c>lost level L at x=…: cause</c>.
    /// </summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        if (Won)
        {
            return string.Format(c, "won level {0} in {1:0.00} s: coins {2}/{3}, trophies {4}/{5}, bonus rank {6}", Level, Seconds, Coins, TotalCoins, Trophies, TotalTrophies, BonusRank?.ToString(c) ?? "?");
        }

        var cause = Over ? Cause ?? "died" : string.Format(c, "still running after {0:0.00} s", Seconds);
        return string.Format(c, "lost level {0} at x={1:0.0}: {2}", Level, EndX, cause);
    }
}

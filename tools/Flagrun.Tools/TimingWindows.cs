using System.Globalization;
using System.Text;
using Flagrun.Game.Core;

namespace Flagrun.Tools;

/// <summary>How far one end of a touch may move, in physics steps each way, and still give the run it must.</summary>
public readonly record struct Window(int Early, int Late)
{
    /// <summary>The margin on the tighter side: a window of -3..+1 forgives ±1.</summary>
    public int Margin => Math.Min(Early, Late);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"-{Early}..+{Late}");
}

/// <summary>The windows of one touch of a stored run.</summary>
/// <param name="Needed">The run is lost without this touch.</param>
public sealed record TouchWindows(Touch Touch, bool Needed, Window PerfectPress, Window PerfectRelease, Window WinPress, Window WinRelease)
{
    public int PerfectMargin => Math.Min(PerfectPress.Margin, PerfectRelease.Margin);

    public int WinMargin => Math.Min(WinPress.Margin, WinRelease.Margin);
}

/// <summary>The windows of every touch of a level's perfect run, and the tightest of each kind.</summary>
public sealed record LevelWindows(int Level, RunOutcome Outcome, IReadOnlyList<TouchWindows> Touches, int Trials)
{
    /// <summary>The tightest margin any touch leaves for a perfect run.</summary>
    public int TightestPerfect => Touches.Count == 0 ? TimingWindows.MAX_SHIFT : Touches.Min(t => t.PerfectMargin);

    /// <summary>The tightest margin a touch needed to win leaves for a win; the largest scanned when no touch is needed.</summary>
    public int TightestWin => Touches.Where(t => t.Needed).Select(t => t.WinMargin).DefaultIfEmpty(TimingWindows.MAX_SHIFT).Min();

    public string Summary() => string.Format(CultureInfo.InvariantCulture, "level {0}: {1} touches ({2} needed to win); tightest perfect window ±{3}, tightest winning window ±{4} steps", Level, Touches.Count, Touches.Count(t => t.Needed), TightestPerfect, TightestWin);

    public string Table()
    {
        var text = new StringBuilder();
        text.AppendLine("| touch | steps | needed to win | perfect: press | perfect: release | win: press | win: release |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        for (var i = 0; i < Touches.Count; i++)
        {
            var t = Touches[i];
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {i + 1} | {t.Touch} | {(t.Needed ? "yes" : "no")} | {t.PerfectPress} | {t.PerfectRelease} | {t.WinPress} | {t.WinRelease} |"));
        }

        return text.ToString();
    }
}

/// <summary>
/// Measures how hard a stage is: for each touch of a run, how many physics steps (0.02 s) its press and its
/// release may each come earlier or later, the other touches unchanged, and still give a perfect run, and
/// still win. Each end is moved one step at a time until the run fails, up to <see cref="MAX_SHIFT"/> steps or
/// the neighbouring touch.
/// </summary>
public sealed class TimingWindows(int level)
{
    /// <summary>Shifts scanned each way: past this a touch is forgiving enough that the exact figure does not matter.</summary>
    public const int MAX_SHIFT = 12;

    private readonly Dictionary<string, RunOutcome> _runs = [];

    public int Trials { get; private set; }

    public LevelWindows Measure(TouchSchedule schedule)
    {
        var outcome = Play(schedule);
        var touches = schedule.Touches;
        var windows = new List<TouchWindows>(touches.Count);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var before = i == touches.Count - 1 ? int.MaxValue : touches[i + 1].Press;
            var needed = !Play(Without(touches, i)).Won;

            // Press moves between the previous release and its own release; release between its press and the next press.
            var (perfectEarlyPress, winEarlyPress) = Scan(touches, i, d => new Touch(t.Press - d, t.Release), t.Press - after - 1);
            var (perfectLatePress, winLatePress) = Scan(touches, i, d => new Touch(t.Press + d, t.Release), t.Length - 1);
            var (perfectEarlyRelease, winEarlyRelease) = Scan(touches, i, d => new Touch(t.Press, t.Release - d), t.Length - 1);
            var (perfectLateRelease, winLateRelease) = Scan(touches, i, d => new Touch(t.Press, t.Release + d), before == int.MaxValue ? MAX_SHIFT : before - t.Release - 1);
            windows.Add(new TouchWindows(t, needed, new Window(perfectEarlyPress, perfectLatePress), new Window(perfectEarlyRelease, perfectLateRelease), new Window(winEarlyPress, winLatePress), new Window(winEarlyRelease, winLateRelease)));
        }

        return new LevelWindows(level, outcome, windows, Trials);
    }

    public static bool IsPerfect(RunOutcome o) => o.Won && o.Coins == o.TotalCoins && o.Trophies == o.TotalTrophies && o.BonusRank >= Consts.GOAL_BONUS_RANKS;

    /// <summary>Moves one end step by step; returns how far it went and stayed perfect, and how far and still won.</summary>
    private (int Perfect, int Win) Scan(IReadOnlyList<Touch> touches, int index, Func<int, Touch> moved, int room)
    {
        var limit = Math.Clamp(room, 0, MAX_SHIFT);
        var perfect = -1;
        var win = -1;
        for (var d = 1; d <= limit; d++)
        {
            var copy = touches.ToArray();
            copy[index] = moved(d);
            var o = Play(new TouchSchedule(copy));
            if (perfect < 0 && !IsPerfect(o))
            {
                perfect = d - 1;
            }

            if (!o.Won)
            {
                win = d - 1;
                break;
            }
        }

        return (perfect < 0 ? (win < 0 ? limit : win) : perfect, win < 0 ? limit : win);
    }

    private static TouchSchedule Without(IReadOnlyList<Touch> touches, int index) =>
        new(touches.Where((_, i) => i != index));

    private RunOutcome Play(TouchSchedule schedule)
    {
        var key = schedule.ToString();
        if (!_runs.TryGetValue(key, out var outcome))
        {
            Trials++;
            outcome = ReplayCommand.Replay(level, schedule, RunStorage.Memory);
            _runs[key] = outcome;
        }

        return outcome;
    }
}

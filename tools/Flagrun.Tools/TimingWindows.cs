using System.Globalization;
using System.Text;
using Flagrun.Game.Core;

namespace Flagrun.Tools;

/// <summary>
/// How far one end of a touch may move, in physics steps each way, and still give the run it must. A side that
/// ran into the neighbouring touch (a release that would meet the next press) did not fail: it is marked and
/// does not limit the margin.
/// </summary>
public readonly record struct Window(int Early, int Late, bool EarlyAtNeighbour = false, bool LateAtNeighbour = false)
{
    /// <summary>The margin on the tighter side: a window of -3..+1 forgives ±1.</summary>
    public int Margin => Math.Min(EarlyAtNeighbour ? TimingWindows.MAX_SHIFT : Early, LateAtNeighbour ? TimingWindows.MAX_SHIFT : Late);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"-{Early}{(EarlyAtNeighbour ? "*" : "")}..+{Late}{(LateAtNeighbour ? "*" : "")}");
}

/// <summary>The windows of one touch of a stored run.</summary>
/// <param name="Touch"></param>
/// <param name="Needed">The run is lost without this touch.</param>
/// <param name="PerfectPress"></param>
/// <param name="PerfectRelease"></param>
/// <param name="WinPress"></param>
/// <param name="WinRelease"></param>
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
/// release may each come earlier or later and still give a perfect run, and still win. Each end is moved one
/// step at a time until the run fails, up to <see cref="MAX_SHIFT"/> steps or the neighbouring touch. The other
/// touches stay as they are, except after a touch pressed while the runner stands waiting (against a wall, on a
/// lift): a player who waits longer there does everything after it later too, so those touches move with it.
/// </summary>
public sealed class TimingWindows(int level)
{
    /// <summary>Shifts scanned each way: past this a touch is forgiving enough that the exact figure does not matter.</summary>
    public const int MAX_SHIFT = 12;

    /// <summary>Slower than this forward, in units per second, the runner is waiting rather than running.</summary>
    private const float WAITING_SPEED = 1f;

    private readonly Dictionary<string, RunOutcome> _runs = [];

    public int Trials { get; private set; }

    public LevelWindows Measure(TouchSchedule schedule)
    {
        var outcome = Play(schedule);
        var touches = schedule.Touches;
        var waiting = Waiting(schedule);
        var windows = new List<TouchWindows>(touches.Count);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var before = i == touches.Count - 1 ? int.MaxValue : touches[i + 1].Press;
            var needed = !Play(Without(touches, i)).Won;

            // Press moves between the previous release and its own release; release between its press and the next press.
            var earlyPress = ScanPress(touches, i, -1, waiting[i], t.Press - after - 1);
            var latePress = ScanPress(touches, i, +1, waiting[i], waiting[i] ? MAX_SHIFT : t.Length - 1);
            var earlyRelease = Scan(touches, i, d => new Touch(t.Press, t.Release - d), t.Length - 1);
            var lateRelease = Scan(touches, i, d => new Touch(t.Press, t.Release + d), before == int.MaxValue ? MAX_SHIFT : before - t.Release - 1);
            windows.Add(new TouchWindows(
                t,
                needed,
                new Window(earlyPress.Perfect, latePress.Perfect, earlyPress.PerfectBounded, latePress.PerfectBounded),
                new Window(earlyRelease.Perfect, lateRelease.Perfect, earlyRelease.PerfectBounded, lateRelease.PerfectBounded),
                new Window(earlyPress.Win, latePress.Win, earlyPress.WinBounded, latePress.WinBounded),
                new Window(earlyRelease.Win, lateRelease.Win, earlyRelease.WinBounded, lateRelease.WinBounded)));
        }

        return new LevelWindows(level, outcome, windows, Trials);
    }

    /// <summary>
    /// Moves each touch's press, then its release, to the middle of the steps that keep the run perfect, one
    /// touch after the other in order, so the stored run sits in the middle of its windows rather than at an
    /// edge the search happened to find. The run stays perfect: every move lands inside a window.
    /// </summary>
    public TouchSchedule Centre(TouchSchedule schedule)
    {
        var touches = schedule.Touches.ToArray();
        for (var i = 0; i < touches.Length; i++)
        {
            var waiting = Waiting(new TouchSchedule(touches))[i];
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var early = ScanPress(touches, i, -1, waiting, t.Press - after - 1).Perfect;
            var late = ScanPress(touches, i, +1, waiting, waiting ? MAX_SHIFT : t.Length - 1).Perfect;
            touches = Pressed(touches, i, (late - early) / 2, waiting);
            t = touches[i];
            var before = i == touches.Length - 1 ? int.MaxValue : touches[i + 1].Press;
            var shorter = Scan(touches, i, d => new Touch(t.Press, t.Release - d), t.Length - 1).Perfect;
            var longer = Scan(touches, i, d => new Touch(t.Press, t.Release + d), before == int.MaxValue ? MAX_SHIFT : before - t.Release - 1).Perfect;
            touches[i] = new Touch(t.Press, t.Release + ((longer - shorter) / 2));
        }

        return new TouchSchedule(touches);
    }

    // Where a touch is tried again when its winning margin is too small: presses this far either way, in steps of
    // two, and these holds besides its own.
    private const int STEADY_REACH = 20;
    private static readonly int[] SteadyHolds = [1, 4, 8, 13, 20, 27, 34, 43, 54];

    /// <summary>
    /// For each touch the run is lost without whose winning margin is under <paramref name="target"/>, tries it
    /// pressed up to <see cref="STEADY_REACH"/> steps earlier or later and held for other lengths, and keeps the
    /// variant that is still perfect with the widest winning margin. The search found a run; this finds one a
    /// player can repeat.
    /// </summary>
    public TouchSchedule Steady(TouchSchedule schedule, int target)
    {
        var touches = schedule.Touches.ToArray();
        for (var i = 0; i < touches.Length; i++)
        {
            if (Play(new TouchSchedule(touches.Where((_, j) => j != i))).Won)
            {
                continue;
            }

            var bestMargin = WinMargin(touches, i, target);
            var best = touches;
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var before = i == touches.Length - 1 ? int.MaxValue : touches[i + 1].Press;
            for (var d = -STEADY_REACH; d <= STEADY_REACH && bestMargin < target; d += 2)
            {
                foreach (var hold in SteadyHolds.Prepend(t.Length).Distinct())
                {
                    var candidate = new Touch(t.Press + d, t.Press + d + hold);
                    if (candidate.Press <= after || candidate.Release >= before || candidate == t)
                    {
                        continue;
                    }

                    var copy = touches.ToArray();
                    copy[i] = candidate;
                    if (!IsPerfect(Play(new TouchSchedule(copy))))
                    {
                        continue;
                    }

                    var margin = WinMargin(copy, i, target);
                    if (margin > bestMargin)
                    {
                        (bestMargin, best) = (margin, copy);
                    }
                }
            }

            touches = best;
        }

        return new TouchSchedule(touches);
    }

    /// <summary>The winning margin of touch <paramref name="index"/>, scanned no further than <paramref name="cap"/> steps.</summary>
    private int WinMargin(Touch[] touches, int index, int cap)
    {
        var waiting = Waiting(new TouchSchedule(touches))[index];
        var t = touches[index];
        var after = index == 0 ? -1 : touches[index - 1].Release;
        var before = index == touches.Length - 1 ? int.MaxValue : touches[index + 1].Press;
        int Side(Reach r, int room) => room < cap && r.WinBounded ? cap : r.Win;
        var margin = cap;
        foreach (var (reach, room) in new (Func<Reach> Scan, int Room)[]
        {
            (() => ScanPress(touches, index, -1, waiting, Math.Min(cap, t.Press - after - 1)), t.Press - after - 1),
            (() => ScanPress(touches, index, +1, waiting, Math.Min(cap, waiting ? cap : t.Length - 1)), waiting ? cap : t.Length - 1),
            (() => Scan(touches, index, d => new Touch(t.Press, t.Release - d), Math.Min(cap, t.Length - 1)), t.Length - 1),
            (() => Scan(touches, index, d => new Touch(t.Press, t.Release + d), Math.Min(cap, before == int.MaxValue ? cap : before - t.Release - 1)), before == int.MaxValue ? cap : before - t.Release - 1),
        })
        {
            margin = Math.Min(margin, Side(reach(), room));
            if (margin == 0)
            {
                break;
            }
        }

        return margin;
    }

    public static bool IsPerfect(RunOutcome o) => o.Won && o.Coins == o.TotalCoins && o.Trophies == o.TotalTrophies && o.BonusRank >= Consts.GOAL_BONUS_RANKS;

    /// <summary>Whether the runner stands waiting at each touch's press.</summary>
    private bool[] Waiting(TouchSchedule schedule)
    {
        var speeds = new List<float>();
        using (var run = LevelRun.Start(level))
        {
            run.Play(schedule, LevelRun.MAX_RUN_STEPS, s => speeds.Add(s.VelocityX));
        }

        return [.. schedule.Touches.Select(t => t.Press > 0 && t.Press - 1 < speeds.Count && speeds[t.Press - 1] < WAITING_SPEED)];
    }

    /// <summary>Touch <paramref name="index"/> pressed <paramref name="d"/> steps later (earlier if negative), and the touches after it too when the runner waits there.</summary>
    private static Touch[] Pressed(IReadOnlyList<Touch> touches, int index, int d, bool waiting)
    {
        var copy = touches.ToArray();
        copy[index] = new Touch(copy[index].Press + d, waiting ? copy[index].Release + d : copy[index].Release);
        for (var j = index + 1; waiting && j < copy.Length; j++)
        {
            copy[j] = new Touch(copy[j].Press + d, copy[j].Release + d);
        }

        return copy;
    }

    private Reach ScanPress(IReadOnlyList<Touch> touches, int index, int direction, bool waiting, int room) =>
        Scan(touches, index, d => Pressed(touches, index, direction * d, waiting), room);

    private Reach Scan(IReadOnlyList<Touch> touches, int index, Func<int, Touch> moved, int room) =>
        Scan(touches, index, d =>
        {
            var copy = touches.ToArray();
            copy[index] = moved(d);
            return copy;
        }, room);

    /// <summary>How far a scan went: still perfect, still winning, and whether each stopped at the neighbouring touch rather than failing.</summary>
    private readonly record struct Reach(int Perfect, int Win, bool PerfectBounded, bool WinBounded);

    /// <summary>Moves one end step by step; returns how far it went and stayed perfect, and how far and still won.</summary>
    private Reach Scan(IReadOnlyList<Touch> touches, int index, Func<int, Touch[]> moved, int room)
    {
        var limit = Math.Clamp(room, 0, MAX_SHIFT);
        var perfect = -1;
        var win = -1;
        for (var d = 1; d <= limit; d++)
        {
            var o = Play(new TouchSchedule(moved(d)));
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

        // Room short of the scan's length was taken up by a neighbouring touch (or the touch's own length).
        var bounded = limit < MAX_SHIFT;
        return new Reach(perfect < 0 ? (win < 0 ? limit : win) : perfect, win < 0 ? limit : win, bounded && perfect < 0 && win < 0, bounded && win < 0);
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

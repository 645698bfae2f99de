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
/// step at a time until the run fails, up to <see cref="MAX_SHIFT"/> steps or the neighbouring touch.
/// <para>
/// The touches before the one moved stay at their steps. The touches after it are played as a player times
/// them, by where the runner is: each is pressed when the runner gets to the place it was pressed in the run
/// measured (after as long a wait there, when the runner stood waiting, on a lift or against a wall) and held
/// as long. The runner keeps any speed a slope, a seesaw or a tilted trampoline gave it, so a touch moved by a
/// step can leave it a little faster for the rest of the stage; a player does not press the later touches
/// at the same instants then but at the same places, and so does the measure.
/// </para>
/// </summary>
public sealed class TimingWindows(int level)
{
    /// <summary>Shifts scanned each way: past this a touch is forgiving enough that the exact figure does not matter.</summary>
    public const int MAX_SHIFT = 12;

    /// <summary>Slower than this forward, in units per second, the runner is waiting rather than running.</summary>
    private const float WAITING_SPEED = 1f;

    /// <summary>A runner within this of a touch's place, in units, has got there (it jitters a little against a wall).</summary>
    private const float PLACE_REACHED = 0.05f;

    /// <summary>
    /// Steps, past the wait the run measured had there, that a runner held up short of the next touch's place (at
    /// the foot of a wall it failed to get over) stands before the player jumps again to get on.
    /// </summary>
    private const int HELD_UP_STEPS = 25;

    /// <summary>How a held-up runner is got going again: a held jump, and a second one near its top.</summary>
    private const int CLIMB_HOLD_STEPS = 30;
    private const int CLIMB_GAP_STEPS = 3;

    /// <summary>Tries at getting a held-up runner on before the run is taken as lost there.</summary>
    public const int CLIMB_TRIES = 2;

    private readonly Dictionary<string, (RunOutcome Outcome, Touch[] Played)> _runs = [];

    public int Trials { get; private set; }

    public LevelWindows Measure(TouchSchedule schedule)
    {
        var run = Measured(schedule.Touches);
        var outcome = Play(run.Touches);
        var touches = run.Touches;
        var windows = new List<TouchWindows>(touches.Length);
        for (var i = 0; i < touches.Length; i++)
        {
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var before = i == touches.Length - 1 ? int.MaxValue : touches[i + 1].Press;
            var needed = !Without(run, i).Won;

            // Press moves between the previous release and its own release; release between its press and the next press.
            var earlyPress = ScanPress(run, i, -1, t.Press - after - 1);
            var latePress = ScanPress(run, i, +1, run.Waiting[i] ? MAX_SHIFT : t.Length - 1);
            var earlyRelease = ScanRelease(run, i, -1, t.Length - 1);
            var lateRelease = ScanRelease(run, i, +1, before == int.MaxValue ? MAX_SHIFT : before - t.Release - 1);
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
    /// edge the search happened to find. The touches after the one moved are played where they belong (see the
    /// class), and the run goes on with them at the steps they were played at. The run stays perfect: every
    /// move lands inside a window.
    /// </summary>
    public TouchSchedule Centre(TouchSchedule schedule)
    {
        var touches = schedule.Touches.ToArray();
        for (var i = 0; i < touches.Length; i++)
        {
            var run = Measured(touches);
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            var early = ScanPress(run, i, -1, t.Press - after - 1).Perfect;
            var late = ScanPress(run, i, +1, run.Waiting[i] ? MAX_SHIFT : t.Length - 1).Perfect;
            touches = Follow(Pressed(run, i, (late - early) / 2), run, i + 1).Played;
            if (i >= touches.Length)
            {
                break;
            }

            run = Measured(touches);
            var before = i == touches.Length - 1 ? int.MaxValue : touches[i + 1].Press;
            var shorter = ScanRelease(run, i, -1, touches[i].Length - 1).Perfect;
            var longer = ScanRelease(run, i, +1, before == int.MaxValue ? MAX_SHIFT : before - touches[i].Release - 1).Perfect;
            touches = Follow(Released(run, i, (longer - shorter) / 2), run, i + 1).Played;
        }

        return new TouchSchedule(touches);
    }

    // Where a touch is tried again when its winning margin is too small: presses this far either way, in steps of
    // two, and these holds besides its own.
    private const int STEADY_REACH = 20;
    private static readonly int[] SteadyHolds = [1, 4, 8, 13, 20, 27, 34, 43, 54];

    /// <summary>
    /// For each touch the run is lost without whose winning margin is under <paramref name="target"/>, tries it
    /// pressed up to <see cref="STEADY_REACH"/> steps earlier or later and held for other lengths, the touches
    /// after it played where they belong, and keeps the variant that is still perfect with the widest winning
    /// margin. The search found a run; this finds one a player can repeat.
    /// </summary>
    public TouchSchedule Steady(TouchSchedule schedule, int target)
    {
        var touches = schedule.Touches.ToArray();
        for (var i = 0; i < touches.Length; i++)
        {
            var run = Measured(touches);
            if (Without(run, i).Won)
            {
                continue;
            }

            var bestMargin = WinMargin(run, i, target);
            var best = touches;
            var t = touches[i];
            var after = i == 0 ? -1 : touches[i - 1].Release;
            for (var d = -STEADY_REACH; d <= STEADY_REACH && bestMargin < target; d += 2)
            {
                foreach (var hold in SteadyHolds.Prepend(t.Length).Distinct())
                {
                    var candidate = new Touch(t.Press + d, t.Press + d + hold);
                    if (candidate.Press <= after || candidate == t)
                    {
                        continue;
                    }

                    // The touches after it follow the runner, so it may reach into the next one's steps.
                    var copy = touches.ToArray();
                    copy[i] = candidate;
                    var (outcome, played) = Follow(copy, run, i + 1);
                    if (!IsPerfect(outcome) || played.Length <= i)
                    {
                        continue;
                    }

                    var margin = WinMargin(Measured(played), i, target);
                    if (margin > bestMargin)
                    {
                        (bestMargin, best) = (margin, played);
                    }
                }
            }

            touches = best;
        }

        return new TouchSchedule(touches);
    }

    /// <summary>The winning margin of touch <paramref name="index"/>, scanned no further than <paramref name="cap"/> steps.</summary>
    private int WinMargin(MeasuredRun run, int index, int cap)
    {
        var t = run.Touches[index];
        var after = index == 0 ? -1 : run.Touches[index - 1].Release;
        var before = index == run.Touches.Length - 1 ? int.MaxValue : run.Touches[index + 1].Press;
        int Side(Reach r, int room) => room < cap && r.WinBounded ? cap : r.Win;
        var margin = cap;
        foreach (var (reach, room) in new (Func<int, Reach> Scan, int Room)[]
        {
            (limit => ScanPress(run, index, -1, limit), t.Press - after - 1),
            (limit => ScanPress(run, index, +1, limit), run.Waiting[index] ? cap : t.Length - 1),
            (limit => ScanRelease(run, index, -1, limit), t.Length - 1),
            (limit => ScanRelease(run, index, +1, limit), before == int.MaxValue ? cap : before - t.Release - 1),
        })
        {
            margin = Math.Min(margin, Side(reach(Math.Min(cap, room)), room));
            if (margin == 0)
            {
                break;
            }
        }

        return margin;
    }

    public static bool IsPerfect(RunOutcome o) => o.Won && o.Coins == o.TotalCoins && o.Trophies == o.TotalTrophies && o.BonusRank >= Consts.GOAL_BONUS_RANKS;

    /// <summary>Where the runner was when a touch was pressed: the x it had reached the step before, and how many steps it had been there.</summary>
    private readonly record struct Place(float X, int Wait);

    /// <summary>A run the touches are measured against: its touches, where each was pressed, and whether the runner stood waiting there.</summary>
    private sealed record MeasuredRun(Touch[] Touches, Place[] Places, bool[] Waiting, string Key);

    private MeasuredRun Measured(IReadOnlyList<Touch> touches)
    {
        var xs = new List<float>();
        var speeds = new List<float>();
        var schedule = new TouchSchedule(touches);
        using (var run = LevelRun.Start(level))
        {
            run.Play(schedule, LevelRun.MAX_RUN_STEPS, s =>
            {
                xs.Add(s.X);
                speeds.Add(s.VelocityX);
            });
        }

        var places = new Place[touches.Count];
        var waiting = new bool[touches.Count];
        for (var j = 0; j < touches.Count; j++)
        {
            // Seen by the player: where the runner got to in the step before the press.
            var seen = touches[j].Press - 1;
            if (seen < 0 || seen >= xs.Count)
            {
                // Pressed at the start, or after the run was over: such a touch keeps its step.
                places[j] = new Place(float.NegativeInfinity, 0);
                continue;
            }

            waiting[j] = speeds[seen] < WAITING_SPEED;
            // As the run is followed: the first step since the touch before was pressed that reached the place.
            var arrived = j == 0 ? 0 : touches[j - 1].Press;
            while (xs[arrived] < xs[seen] - PLACE_REACHED)
            {
                arrived++;
            }

            places[j] = new Place(xs[seen], seen - arrived);
        }

        return new MeasuredRun([.. touches], places, waiting, schedule.ToString());
    }

    /// <summary>Touch <paramref name="index"/> pressed <paramref name="d"/> steps later (earlier if negative); when the runner waits there it is held as long.</summary>
    private static Touch[] Pressed(MeasuredRun run, int index, int d)
    {
        var copy = run.Touches.ToArray();
        copy[index] = new Touch(copy[index].Press + d, run.Waiting[index] ? copy[index].Release + d : copy[index].Release);
        return copy;
    }

    private static Touch[] Released(MeasuredRun run, int index, int d)
    {
        var copy = run.Touches.ToArray();
        copy[index] = new Touch(copy[index].Press, copy[index].Release + d);
        return copy;
    }

    private Reach ScanPress(MeasuredRun run, int index, int direction, int room) =>
        Scan(run, index, d => Pressed(run, index, direction * d), room);

    private Reach ScanRelease(MeasuredRun run, int index, int direction, int room) =>
        Scan(run, index, d => Released(run, index, direction * d), room);

    /// <summary>How far a scan went: still perfect, still winning, and whether each stopped at the neighbouring touch rather than failing.</summary>
    private readonly record struct Reach(int Perfect, int Win, bool PerfectBounded, bool WinBounded);

    /// <summary>Moves one end of touch <paramref name="index"/> step by step; returns how far it went and stayed perfect, and how far and still won.</summary>
    private Reach Scan(MeasuredRun run, int index, Func<int, Touch[]> moved, int room)
    {
        var limit = Math.Clamp(room, 0, MAX_SHIFT);
        var perfect = -1;
        var win = -1;
        for (var d = 1; d <= limit; d++)
        {
            var o = Follow(moved(d), run, index + 1).Outcome;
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

    /// <summary>The run without touch <paramref name="index"/>, the touches after it played where they belong.</summary>
    private RunOutcome Without(MeasuredRun run, int index) =>
        Follow(
            run with
            {
                Touches = [.. run.Touches.Where((_, i) => i != index)],
                Places = [.. run.Places.Where((_, i) => i != index)],
                Waiting = [.. run.Waiting.Where((_, i) => i != index)],
            },
            index).Outcome;

    private (RunOutcome Outcome, Touch[] Played) Follow(Touch[] touches, MeasuredRun run, int fixedCount) =>
        Follow(run with { Touches = touches }, fixedCount);

    /// <summary>The touches played as they stand.</summary>
    private RunOutcome Play(IReadOnlyList<Touch> touches) =>
        Follow(new MeasuredRun([.. touches], [], [], string.Empty), touches.Count).Outcome;

    /// <summary>
    /// Plays the first <paramref name="fixedCount"/> touches at their steps and each later one at its place: pressed
    /// once the runner has got there (and waited there as long), held as long, and never before the finger has
    /// lifted from the touch before. A runner that stands held up short of the next place (a wall it failed to
    /// get over) is helped on with a double jump, as a player would; twice, and then the run is lost there. Returns the run and the touches as they were played.
    /// </summary>
    private (RunOutcome Outcome, Touch[] Played) Follow(MeasuredRun run, int fixedCount)
    {
        var touches = run.Touches;
        var key = fixedCount >= touches.Length ? string.Join(',', touches) : $"{string.Join(',', touches)}|{fixedCount}|{run.Key}";
        if (_runs.TryGetValue(key, out var known))
        {
            return known;
        }

        Trials++;
        var played = new List<Touch>(touches.Length);
        var climb = new Queue<Touch>();
        var next = 0;
        var release = -1;
        int? arrived = null;
        var standing = 0;
        var tries = 0;
        using (var game = LevelRun.Start(level, RunStorage.Memory))
        {
            while (!game.IsOver && game.StepCount < LevelRun.MAX_RUN_STEPS)
            {
                var step = game.StepCount;
                if (step > release && next < touches.Length && PressDue(next, step))
                {
                    release = step + touches[next].Length;
                    played.Add(new Touch(step, release));
                    (arrived, standing, tries) = (null, 0, 0);
                    climb.Clear();
                    next++;
                }
                else if (step > release && climb.TryPeek(out var jump) && step >= jump.Press)
                {
                    release = climb.Dequeue().Release;
                    played.Add(jump);
                }

                game.Step(step < release);
                // Played as a player would (not a plain replay): the next touch waits for its place, and after the
                // last one a held-up runner is still helped on.
                if (next >= fixedCount && run.Key.Length > 0)
                {
                    var wait = next < touches.Length ? run.Places[next].Wait : 0;
                    if (next < touches.Length && arrived is null && game.Sample.X >= run.Places[next].X - PLACE_REACHED)
                    {
                        arrived = step;
                    }

                    standing = step >= release && climb.Count == 0 && game.Player.PhysicsLogic.isLanding && game.Sample.VelocityX < WAITING_SPEED ? standing + 1 : 0;
                    if (arrived is null && standing > wait + HELD_UP_STEPS)
                    {
                        if (++tries > CLIMB_TRIES)
                        {
                            // Stuck short of the next touch's place: the run goes no further.
                            break;
                        }

                        var second = step + 1 + CLIMB_HOLD_STEPS + CLIMB_GAP_STEPS;
                        climb.Enqueue(new Touch(step + 1, step + 1 + CLIMB_HOLD_STEPS));
                        climb.Enqueue(new Touch(second, second + CLIMB_HOLD_STEPS));
                        standing = 0;
                    }
                }
            }

            known = (game.Finish(), [.. played]);
        }

        _runs[key] = known;
        return known;

        bool PressDue(int j, int step)
        {
            if (j < fixedCount || float.IsNegativeInfinity(run.Places[j].X))
            {
                return step >= touches[j].Press;
            }

            return arrived is { } a && step >= a + 1 + run.Places[j].Wait;
        }
    }
}

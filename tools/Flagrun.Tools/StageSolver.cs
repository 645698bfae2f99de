// Over 450 lines: the search's phases (win, catch, trophies, refinement) share one trial budget and one replay of prefixes.
using System.Diagnostics;

namespace Flagrun.Tools;

/// <summary>How one trial run of a schedule went, as far as the search cares.</summary>
/// <param name="Schedule"></param>
/// <param name="Won"></param>
/// <param name="EndStep">The step the run ended, or the runner got stuck or was caught by a recovery point.</param>
/// <param name="EndX">How far the runner got.</param>
/// <param name="GroundX">The furthest x at which it stood on a floor: what it had safely reached.</param>
/// <param name="GroundStep">The last step it stood on a floor, where the next jump belongs.</param>
/// <param name="Coins"></param>
/// <param name="Trophies"></param>
/// <param name="BonusRank"></param>
/// <param name="Stuck"></param>
public sealed record Trial(TouchSchedule Schedule, bool Won, int EndStep, float EndX, float GroundX, int GroundStep, int Coins, int Trophies, int? BonusRank, bool Stuck)
{
    /// <summary>
    /// Higher is better: a win first (then its bonus rank), else the ground safely reached (a runner that flies
    /// far before falling into a pit has gained nothing); coins and trophies break ties.
    /// </summary>
    public double Score => Won
        ? 1e7 + ((BonusRank ?? 0) * 1e4) + (Trophies * 100) + Coins
        : (MathF.Floor(GroundX) * 1e3) + (Trophies * 100) + Coins;
}

/// <summary>What the search found: the best winning trial, or the furthest losing one when none won in time.</summary>
public sealed record SolveResult(Trial Best, int Runs, TimeSpan Elapsed)
{
    public bool Won => Best.Won;
}

/// <summary>
/// Searches a touch schedule that wins a level with the real game scene and physics. The simulation is
/// deterministic, so a state is never copied: a schedule prefix is simply played again. The search is a
/// depth-first walk over obstacles: play the schedule, see where the runner dies (or is stuck, or is caught by a
/// recovery point), try touches around its last steps on a floor and in the second or two before that point, and
/// go on with those that carry it to ground further on, best first, backing up when a branch runs dry. Once a win
/// is found it is improved while the budget lasts: the run-in to the goal for a higher catch on the pole, a jump
/// for each trophy, then each touch varied; only changes that still win and score better are kept.
/// </summary>
public sealed class StageSolver
{
    /// <summary>Longest hold that matters: the rise to the apex (about 42 steps) and the jet's fade after it (11).</summary>
    private static readonly int[] HoldSteps = [1, 4, 8, 13, 19, 26, 34, 43, 54];

    /// <summary>Where a touch is tried around the last step on a floor, in steps, likeliest first.</summary>
    private static readonly int[] GroundOffsets = [-3, 0, -7, 3, -12, -18, -25, 6, -33, -42, 10];

    /// <summary>How far before the death a touch is tried, in steps, nearest-likely first.</summary>
    private static readonly int[] LeadSteps = [6, 12, 18, 24, 30, 36, 42, 3, 9, 15, 21, 27, 33, 39, 48, 56, 64, 75, 90];

    // Double jumps: the first touch, the pause before the second, and the second's hold, in steps.
    private static readonly int[] DoubleFirstHoldSteps = [8, 26, 43];
    private static readonly int[] DoubleGapSteps = [2, 10, 20];
    private static readonly int[] DoubleSecondHoldSteps = [19, 43];

    /// <summary>How many steps before the runner passes under a trophy a jump for it is pressed.</summary>
    private static readonly int[] TrophyLeadSteps = [10, 16, 22, 28, 36, 44, 5];

    /// <summary>How far a touch is moved when a win is tried again for coins and trophies, in steps.</summary>
    private static readonly int[] CollectShiftSteps = [-6, -3, 3, 6];

    /// <summary>Children kept per obstacle: the best few that get past it.</summary>
    private const int MAX_CHILDREN = 3;

    /// <summary>A child must get this much further than its parent, in world units, to count as progress.</summary>
    private const float MIN_GAIN = 4f;

    /// <summary>A runner that gains less than a unit in this many steps is stuck against a wall.</summary>
    private const int STUCK_STEPS = 75;

    /// <summary>
    /// A runner moved back further than this in one step, in world units, was put back by a recovery point (a
    /// lift carrying it backwards moves it far less).
    /// </summary>
    private const float RECOVERY_SETBACK = 5f;

    // The run-in to the goal: how many steps before the goal contact the last jump is pressed (a held double
    // jump tops out about 90 steps after its press), its holds and pause, and how many of the win's last touches
    // it may replace.
    private static readonly int[] PolishLeadSteps = [92, 89, 95, 86, 98, 83, 101, 80, 105, 75, 68, 60, 52, 45, 38];
    private static readonly int[] PolishFirstHoldSteps = [43, 54, 34];
    private static readonly int[] PolishGapSteps = [3, 8, 14];
    private static readonly int[] PolishSecondHoldSteps = [43, 54, 34, 26];
    private const int PolishReplacedTouches = 3;

    private readonly int _level;
    private readonly TimeSpan _budget;
    private readonly TimeSpan _polishBudget;

    // When set, the search is bounded in trial runs instead of seconds: the same answer on any machine, however loaded.
    private readonly int? _runBudget;
    private readonly Dictionary<string, Trial> _trials = [];
    private readonly Stopwatch _clock = new();
    private Trial? _furthest;

    public StageSolver(int level, TimeSpan? budget = null)
    {
        _level = level;
        _budget = budget ?? TimeSpan.FromSeconds(50);
        _polishBudget = _budget / 5;
    }

    /// <summary>A solver that stops after <paramref name="runBudget"/> trial runs, whatever the time taken.</summary>
    public StageSolver(int level, int runBudget)
        : this(level)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(runBudget);
        _runBudget = runBudget;
    }

    /// <summary>Trial runs played so far.</summary>
    public int Runs { get; private set; }

    public SolveResult Solve()
    {
        _clock.Restart();
        var root = Evaluate(TouchSchedule.Empty);
        var win = root.Won ? root : Search(root);
        if (win is not null)
        {
            win = Polish(win);
            win = HuntTrophies(win);
            win = Collect(win);
        }

        return new SolveResult(win ?? _furthest ?? root, Runs, _clock.Elapsed);
    }

    /// <summary>Plays one schedule in a fresh game scene, stopping at the end of the run or when the runner is stuck.</summary>
    public Trial Evaluate(TouchSchedule schedule)
    {
        var key = schedule.ToString();
        if (_trials.TryGetValue(key, out var known))
        {
            return known;
        }

        Runs++;
        using var run = LevelRun.Start(_level, RunStorage.Memory);
        var bestX = float.MinValue;
        var groundX = float.MinValue;
        var groundStep = 0;
        var progressStep = 0;
        var stuck = false;
        while (!run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            var previousX = run.Sample.X;
            run.Step(schedule.IsDown(run.StepCount));
            var x = run.Sample.X;
            if (run.Player.PhysicsLogic.isLanding && x >= groundX && !run.IsOver)
            {
                groundX = x;
                groundStep = run.StepCount;
            }

            if (x > bestX + 1f)
            {
                bestX = x;
                progressStep = run.StepCount;
            }
            else if (x < previousX - RECOVERY_SETBACK)
            {
                // A recovery point caught a fall: as good as a death for the search, and the place to jump is before it.
                stuck = true;
                progressStep = run.StepCount;
                break;
            }
            else if (run.StepCount - progressStep > STUCK_STEPS)
            {
                stuck = true;
                break;
            }
        }

        if (run.IsWon)
        {
            // The ending works out the bonus rank as it starts.
            run.Host.Step(2);
        }

        var outcome = run.Outcome();

        // A stuck runner may have been carried back by a recovery point: it got as far as its best x.
        var trial = new Trial(schedule, outcome.Won, stuck ? progressStep : outcome.Steps, stuck ? bestX : outcome.EndX, groundX, groundStep, outcome.Coins, outcome.Trophies, outcome.BonusRank, stuck);
        _trials[key] = trial;
        if (!trial.Won && (_furthest is null || trial.Score > _furthest.Score))
        {
            _furthest = trial;
        }

        return trial;
    }

    private bool OutOfTime => _runBudget is { } runs ? Runs >= runs : _clock.Elapsed > _budget;

    private Trial? Search(Trial node)
    {
        var children = new List<Trial>(MAX_CHILDREN + 1);
        if (Expand(node, Candidates(node), children) is { } win)
        {
            return win;
        }

        // A wall too high for one jet jump needs the second jump as well.
        if (children.Count == 0 && Expand(node, DoubleCandidates(node), children) is { } doubleWin)
        {
            return doubleWin;
        }

        children.Sort((a, b) => b.Score.CompareTo(a.Score));
        foreach (var child in children)
        {
            if (OutOfTime)
            {
                return null;
            }

            if (Search(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Plays candidates until a few carry the runner past the node's end; a win ends the search at once.</summary>
    private Trial? Expand(Trial node, IEnumerable<TouchSchedule> candidates, List<Trial> children)
    {
        foreach (var schedule in candidates)
        {
            if (OutOfTime)
            {
                return null;
            }

            var trial = Evaluate(schedule);
            if (trial.Won)
            {
                return trial;
            }

            if (trial.GroundX > node.GroundX + MIN_GAIN)
            {
                children.Add(trial);
                if (children.Count >= MAX_CHILDREN)
                {
                    break;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Steps at which a new touch is tried: around the last step on a floor first (just before the edge, the
    /// wall or the hazard, or just after stepping off), then back from where the run ended; each once, and only
    /// after the schedule's last release.
    /// </summary>
    private static IEnumerable<int> PressSteps(TouchSchedule schedule, Trial node)
    {
        var earliest = schedule.Touches.Count == 0 ? 0 : schedule.End + 1;
        var seen = new HashSet<int>();
        foreach (var offset in GroundOffsets)
        {
            var press = node.GroundStep + offset;
            if (press >= earliest && press < node.EndStep && seen.Add(press))
            {
                yield return press;
            }
        }

        foreach (var lead in LeadSteps)
        {
            var press = node.EndStep - lead;
            if (press >= earliest && seen.Add(press))
            {
                yield return press;
            }
        }
    }

    /// <summary>The schedule with one more touch.</summary>
    private static IEnumerable<TouchSchedule> Candidates(Trial node)
    {
        foreach (var press in PressSteps(node.Schedule, node))
        {
            foreach (var hold in HoldSteps)
            {
                yield return new TouchSchedule([.. node.Schedule.Touches, new Touch(press, press + hold)]);
            }
        }
    }

    /// <summary>The schedule with a jet jump and a second jump after it.</summary>
    private static IEnumerable<TouchSchedule> DoubleCandidates(Trial node)
    {
        foreach (var press in PressSteps(node.Schedule, node))
        {
            foreach (var hold in DoubleFirstHoldSteps)
            {
                foreach (var gap in DoubleGapSteps)
                {
                    var second = press + hold + gap;
                    foreach (var secondHold in DoubleSecondHoldSteps)
                    {
                        yield return new TouchSchedule([.. node.Schedule.Touches, new Touch(press, press + hold), new Touch(second, second + secondHold)]);
                    }
                }
            }
        }
    }

    /// <summary>
    /// For each trophy, tries a jump that reaches it in passing: a touch pressed a little before the runner
    /// passes under it, put in place of the touches it would overlap. A change is kept only if the run still
    /// wins and scores better, so a trophy is never bought with a lower catch on the pole.
    /// </summary>
    private Trial HuntTrophies(Trial win)
    {
        var (trophyXs, xAtStep) = Survey(win.Schedule);
        var best = win;
        foreach (var trophyX in trophyXs)
        {
            var passStep = Array.FindIndex(xAtStep, x => x >= trophyX);
            if (passStep < 0)
            {
                continue;
            }

            foreach (var lead in TrophyLeadSteps)
            {
                foreach (var hold in HoldSteps)
                {
                    if (OutOfTime)
                    {
                        return best;
                    }

                    var press = passStep - lead;
                    if (press < 0)
                    {
                        continue;
                    }

                    var trial = Evaluate(Insert(best.Schedule, new Touch(press, press + hold)));
                    if (trial.Won && trial.Score > best.Score)
                    {
                        best = trial;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Plays a schedule once for the trophies' x positions and the runner's x at every step.</summary>
    private (List<float> TrophyXs, float[] XAtStep) Survey(TouchSchedule schedule)
    {
        Runs++;
        using var run = LevelRun.Start(_level, RunStorage.Memory);
        var trophyXs = new List<float>();
        if (Engine.SceneManager.ActiveScene.FindFirstObjectOfType<Flagrun.Game.Stages.TrophiesList>() is { } list)
        {
            foreach (var trophy in list.trophies)
            {
                trophyXs.Add(trophy.Transform.Position.X);
            }
        }

        var xs = new List<float>();
        while (!run.IsOver && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            run.Step(schedule.IsDown(run.StepCount));
            xs.Add(run.Sample.X);
        }

        return (trophyXs, [.. xs]);
    }

    /// <summary>The schedule with <paramref name="touch"/> in place of every touch it would overlap or meet.</summary>
    private static TouchSchedule Insert(TouchSchedule schedule, Touch touch)
    {
        var touches = new List<Touch>(schedule.Touches.Count + 1);
        foreach (var t in schedule.Touches)
        {
            if (t.Release < touch.Press || t.Press > touch.Release)
            {
                touches.Add(t);
            }
        }

        var at = touches.FindIndex(t => t.Press > touch.Release);
        touches.Insert(at < 0 ? touches.Count : at, touch);
        return new TouchSchedule(touches);
    }

    /// <summary>
    /// Tries each touch of a win again, held longer or shorter or pressed a little earlier or later, keeping
    /// every change that still wins with more trophies or coins (or a higher catch), until the budget is spent.
    /// </summary>
    private Trial Collect(Trial win)
    {
        var best = win;
        for (var i = 0; i < best.Schedule.Touches.Count; i++)
        {
            foreach (var variant in Variants(best.Schedule, i))
            {
                if (OutOfTime)
                {
                    return best;
                }

                var trial = Evaluate(variant);
                if (trial.Won && trial.Score > best.Score)
                {
                    best = trial;
                }
            }
        }

        return best;
    }

    /// <summary>The schedule with touch <paramref name="index"/> held for other lengths or moved by a few steps.</summary>
    private static IEnumerable<TouchSchedule> Variants(TouchSchedule schedule, int index)
    {
        var touches = schedule.Touches;
        var touch = touches[index];
        var after = index == 0 ? -1 : touches[index - 1].Release;
        var before = index == touches.Count - 1 ? int.MaxValue : touches[index + 1].Press;
        foreach (var hold in HoldSteps)
        {
            if (hold != touch.Length)
            {
                var changed = new Touch(touch.Press, touch.Press + hold);
                if (changed.Release < before)
                {
                    yield return Replace(touches, index, changed);
                }
            }
        }

        foreach (var shift in CollectShiftSteps)
        {
            var moved = new Touch(touch.Press + shift, touch.Release + shift);
            if (moved.Press > after && moved.Press >= 0 && moved.Release < before)
            {
                yield return Replace(touches, index, moved);
            }
        }
    }

    private static TouchSchedule Replace(IReadOnlyList<Touch> touches, int index, Touch touch)
    {
        var copy = touches.ToArray();
        copy[index] = touch;
        return new TouchSchedule(copy);
    }

    /// <summary>
    /// Tries the last touches before the goal again, keeping the win with the highest catch (then trophies and
    /// coins). The runner's forward speed hardly changes in the air, so it meets the pole at about the same step
    /// however it jumps: the best catch is a held double jump whose second climb tops out there, about 90 steps
    /// after the first press. Those are tried first, nearest that timing, then single jumps.
    /// </summary>
    private Trial Polish(Trial win)
    {
        var deadline = _clock.Elapsed + _polishBudget;
        if (deadline > _budget)
        {
            deadline = _budget;
        }

        var lastRun = _runBudget is { } runs ? Math.Min(runs, Runs + (runs / 5)) : int.MaxValue;

        var best = win;
        var goalStep = win.EndStep;
        foreach (var lead in PolishLeadSteps)
        {
            var press = goalStep - lead;
            var kept = win.Schedule.Touches.Where(t => t.Release < press).ToList();
            if (press < 0 || kept.Count < win.Schedule.Touches.Count - PolishReplacedTouches)
            {
                continue;
            }

            foreach (var schedule in PolishCandidates(kept, press))
            {
                if ((_runBudget is null && _clock.Elapsed > deadline) || Runs >= lastRun || best.BonusRank >= Flagrun.Game.Core.Consts.GOAL_BONUS_RANKS)
                {
                    return best;
                }

                var trial = Evaluate(schedule);
                if (trial.Won && trial.Score > best.Score)
                {
                    best = trial;
                }
            }
        }

        return best;
    }

    private static IEnumerable<TouchSchedule> PolishCandidates(List<Touch> kept, int press)
    {
        foreach (var hold in PolishFirstHoldSteps)
        {
            foreach (var gap in PolishGapSteps)
            {
                var second = press + hold + gap;
                foreach (var secondHold in PolishSecondHoldSteps)
                {
                    yield return new TouchSchedule([.. kept, new Touch(press, press + hold), new Touch(second, second + secondHold)]);
                }
            }
        }

        foreach (var hold in HoldSteps)
        {
            yield return new TouchSchedule([.. kept, new Touch(press, press + hold)]);
        }
    }
}

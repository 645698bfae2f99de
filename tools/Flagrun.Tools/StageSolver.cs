using System.Diagnostics;

namespace Flagrun.Tools;

/// <summary>How one trial run of a schedule went, as far as the search cares.</summary>
/// <param name="EndStep">The step the run ended, or the runner got stuck or was caught by a recovery point.</param>
/// <param name="EndX">How far the runner got.</param>
/// <param name="GroundX">The furthest x at which it stood on a floor: what it had safely reached.</param>
/// <param name="GroundStep">The last step it stood on a floor, where the next jump belongs.</param>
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
/// depth-first walk over obstacles: play the schedule, see where the runner dies, try touches in the second or
/// two before that point, and go on with those that carry it further, best first, backing up when a branch runs
/// dry. Once a win is found, the last touches before the goal are tried again for a higher catch on the pole.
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

    /// <summary>Children kept per obstacle: the best few that get past it.</summary>
    private const int MAX_CHILDREN = 3;

    /// <summary>A child must get this much further than its parent, in world units, to count as progress.</summary>
    private const float MIN_GAIN = 4f;

    /// <summary>A runner that gains less than a unit in this many steps is stuck against a wall.</summary>
    private const int STUCK_STEPS = 75;

    /// <summary>A runner carried back further than this, in world units, was caught by a recovery point.</summary>
    private const float RECOVERY_SETBACK = 5f;

    /// <summary>The window before the goal contact that the polish tries again, in steps.</summary>
    private const int POLISH_WINDOW = 110;

    private readonly int _level;
    private readonly TimeSpan _budget;
    private readonly TimeSpan _polishBudget;
    private readonly Dictionary<string, Trial> _trials = [];
    private readonly Stopwatch _clock = new();
    private Trial? _furthest;

    public StageSolver(int level, TimeSpan? budget = null)
    {
        _level = level;
        _budget = budget ?? TimeSpan.FromSeconds(50);
        _polishBudget = _budget / 5;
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
            else if (x < bestX - RECOVERY_SETBACK)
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

    private bool OutOfTime => _clock.Elapsed > _budget;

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

    /// <summary>Tries the last touches before the goal again, keeping the win with the highest catch (then coins).</summary>
    private Trial Polish(Trial win)
    {
        var deadline = _clock.Elapsed + _polishBudget;
        if (deadline > _budget + _polishBudget)
        {
            deadline = _budget + _polishBudget;
        }

        var best = win;
        var windowStart = Math.Max(0, win.EndStep - POLISH_WINDOW);
        var kept = win.Schedule.Touches.Where(t => t.Release < windowStart).ToList();
        var prefix = new TouchSchedule(kept);
        var earliest = kept.Count == 0 ? 0 : prefix.End + 1;
        for (var press = Math.Max(earliest, windowStart); press < win.EndStep; press += 3)
        {
            foreach (var hold in HoldSteps)
            {
                if (_clock.Elapsed > deadline || best.BonusRank >= Flagrun.Game.Consts.GOAL_BONUS_RANKS)
                {
                    return best;
                }

                var trial = Evaluate(new TouchSchedule([.. kept, new Touch(press, press + hold)]));
                if (!trial.Won)
                {
                    continue;
                }

                if (trial.Score > best.Score)
                {
                    best = trial;
                }

                // A second jump from the top of the first lifts the catch further.
                for (var gap = 3; gap <= 30 && press + hold + gap < trial.EndStep; gap += 9)
                {
                    var second = press + hold + gap;
                    foreach (var secondHold in (int[])[13, 26, 43])
                    {
                        if (_clock.Elapsed > deadline)
                        {
                            return best;
                        }

                        var twice = Evaluate(new TouchSchedule([.. kept, new Touch(press, press + hold), new Touch(second, second + secondHold)]));
                        if (twice.Won && twice.Score > best.Score)
                        {
                            best = twice;
                        }
                    }
                }
            }
        }

        return best;
    }
}

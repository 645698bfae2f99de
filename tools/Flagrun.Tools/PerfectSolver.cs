using Flagrun.Game.Core;

namespace Flagrun.Tools;

/// <summary>Where a schedule has brought the runner after <see cref="Steps"/> physics steps, as the perfect search sees it.</summary>
public sealed record Probe(TouchSchedule Schedule, int Steps, bool Won, bool Lost, float X, float Y, bool Standing, int JumpsUsed, int Coins, int Trophies, int? BonusRank)
{
    public bool Alive => !Won && !Lost;
}

/// <summary>What the perfect search found: its best run and the trial runs it played.</summary>
public sealed record PerfectResult(Probe Best, int TotalCoins, int TotalTrophies, int Trials)
{
    public bool IsPerfect => Best.Won && Best.Coins == TotalCoins && Best.Trophies == TotalTrophies && Best.BonusRank >= Consts.GOAL_BONUS_RANKS;
}

/// <summary>
/// Searches a perfect run: a win that takes every coin and every trophy and catches the pole at the top rank.
/// A beam search through time: the run is cut into slices of <see cref="SLICE_STEPS"/> physics steps, and each
/// run kept so far is tried on with no touch or with one touch pressed in the next slice; the best few that
/// are still alive at the slice's end (most trophies, then coins, then the safest) go on to the next slice.
/// Wins are kept aside as they turn up; the best is the one with the most trophies, coins and the highest
/// catch; a win short of pickups has its touches tried again with finer holds and small shifts. The budget counts trial runs, so the same command gives the same answer however busy the machine.
/// </summary>
public sealed class PerfectSolver
{
    /// <summary>Trial runs allowed when none is given: enough for the first levels from scratch.</summary>
    public const int DEFAULT_TRIALS = 20000;

    /// <summary>Length of one slice of the beam search, in physics steps (0.8 s).</summary>
    public const int SLICE_STEPS = 40;

    /// <summary>Runs kept from one slice to the next.</summary>
    public const int BEAM_WIDTH = 6;

    /// <summary>Presses are tried every so many steps within a slice.</summary>
    private const int PRESS_STRIDE = 5;

    /// <summary>Holds tried for a touch, in steps: a tap, a short lift, and the jet's rise to its apex and fade.</summary>
    private static readonly int[] HoldSteps = [1, 8, 20, 34, 46];

    // Scores: a trophy outweighs every coin; being on a floor with jumps left breaks ties between equals.
    private const double TROPHY_WEIGHT = 1000;
    private const double STANDING_BONUS = 0.5;
    private const double JUMP_LEFT_BONUS = 0.2;

    /// <summary>A runner that gains less than a unit in this many steps is stuck against a wall.</summary>
    private const int STUCK_STEPS = 75;

    /// <summary>A runner moved back further than this in one step was put back by a recovery point.</summary>
    private const float RECOVERY_SETBACK = 5f;

    private readonly int _level;
    private readonly int _budget;
    private readonly Dictionary<(string, int), Probe> _seen = [];
    private int _totalCoins;
    private int _totalTrophies;

    public PerfectSolver(int level, int trialBudget = DEFAULT_TRIALS)
    {
        if (trialBudget <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(trialBudget), trialBudget, "the trial budget must be positive");
        }

        _level = level;
        _budget = trialBudget;
    }

    /// <summary>Trial runs played so far.</summary>
    public int Trials { get; private set; }

    private bool OutOfTrials => Trials >= _budget;

    public PerfectResult Solve()
    {
        var start = Play(TouchSchedule.Empty, 0);

        // ranked[k]: the runs alive at the end of slice k, best first; used[k]: how many went on already. When
        // every run taken from slice k dies in the next, the next best of slice k go on; when slice k has no more,
        // the search backs up to slice k - 1.
        var ranked = new List<List<Probe>> { new() { start } };
        var used = new List<int> { 0 };
        Probe? best = null;
        var k = 0;
        while (!OutOfTrials && (k + 1) * SLICE_STEPS <= LevelRun.MAX_RUN_STEPS)
        {
            var beam = ranked[k].Skip(used[k]).Take(BEAM_WIDTH).ToList();
            used[k] += beam.Count;
            if (beam.Count == 0)
            {
                // Every run of this slice has been tried on; a win found so far ends the search.
                if (k == 0 || best is not null)
                {
                    break;
                }

                ranked.RemoveAt(k);
                used.RemoveAt(k);
                k--;
                continue;
            }

            var end = (k + 1) * SLICE_STEPS;
            var next = new List<Probe>();
            foreach (var node in beam)
            {
                foreach (var schedule in Candidates(node, k * SLICE_STEPS, end))
                {
                    if (OutOfTrials)
                    {
                        break;
                    }

                    var probe = Play(schedule, end);
                    if (probe.Won)
                    {
                        if (best is null || WinScore(probe) > WinScore(best))
                        {
                            best = probe;
                        }
                    }
                    else if (probe.Alive)
                    {
                        next.Add(probe);
                    }
                }
            }

            if (best is not null && IsPerfect(best))
            {
                break;
            }

            if (next.Count > 0)
            {
                ranked.RemoveRange(k + 1, ranked.Count - k - 1);
                used.RemoveRange(k + 1, used.Count - k - 1);
                ranked.Add(Rank(next));
                used.Add(0);
                k++;
            }
        }

        if (best is not null && !IsPerfect(best))
        {
            // Pickups first: the catch is tried last, on the run-in of the win that has them all.
            if (best.Coins < _totalCoins || best.Trophies < _totalTrophies)
            {
                best = Retouch(best);
            }

            best = CatchHigher(best);
        }

        // Out of trials before any win: the furthest run still alive.
        best ??= ranked[k].Count > 0 ? ranked[k][0] : start;
        return new PerfectResult(best, _totalCoins, _totalTrophies, Trials);
    }

    // The run-in to the goal: how many steps before the goal contact the last jump is pressed (a held double
    // jump tops out about 90 steps after its press), its holds and the pause before the second jump.
    private static readonly int[] CatchLeadSteps = [92, 89, 95, 86, 98, 83, 101, 80, 105, 75, 68, 60, 52, 45];
    private static readonly int[] CatchFirstHoldSteps = [43, 54, 34];
    private static readonly int[] CatchGapSteps = [3, 8, 14];
    private static readonly int[] CatchSecondHoldSteps = [43, 54, 34, 26];

    /// <summary>
    /// The win's last touches replaced by a held double jump timed to top out at the pole, for the top rank;
    /// the best of those that still win (trophies, then coins, then the catch) is kept.
    /// </summary>
    private Probe CatchHigher(Probe win)
    {
        var best = win;
        foreach (var lead in CatchLeadSteps)
        {
            var press = win.Steps - lead;
            var kept = win.Schedule.Touches.Where(t => t.Release < press).ToList();
            if (press < 0)
            {
                continue;
            }

            foreach (var first in CatchFirstHoldSteps)
            {
                foreach (var gap in CatchGapSteps)
                {
                    foreach (var second in CatchSecondHoldSteps)
                    {
                        if (OutOfTrials || IsPerfect(best))
                        {
                            return best;
                        }

                        var again = press + first + gap;
                        var probe = Play(new TouchSchedule([.. kept, new Touch(press, press + first), new Touch(again, again + second)]), LevelRun.MAX_RUN_STEPS);
                        if (probe.Won && CatchScore(probe) > CatchScore(best))
                        {
                            best = probe;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Holds tried when a win's touches are tried again, in steps: finer than the search's.</summary>
    private static readonly int[] RetouchHoldSteps = [1, 4, 8, 12, 16, 20, 26, 34, 43, 54];

    /// <summary>How far a win's touch is moved when it is tried again, in steps.</summary>
    private static readonly int[] RetouchShiftSteps = [-5, -3, -1, 1, 3, 5];

    /// <summary>
    /// The beam judges runs at slice ends, so a jump whose pickups lie just past one (or that only a hold between
    /// the search's lengths reaches) can be missed. Each touch of the win is tried again held for other lengths or
    /// moved a little, dropping the touches a longer hold would run into; every change that still wins with more
    /// (trophies, then coins, then the catch) is kept, pass after pass while one gains.
    /// </summary>
    private Probe Retouch(Probe win)
    {
        var best = win;
        var gained = true;
        while (gained)
        {
            gained = false;
            for (var i = 0; i < best.Schedule.Touches.Count; i++)
            {
                foreach (var variant in Variants(best.Schedule, i))
                {
                    if (OutOfTrials || IsPerfect(best))
                    {
                        return best;
                    }

                    var probe = Play(variant, LevelRun.MAX_RUN_STEPS);
                    if (probe.Won && WinScore(probe) > WinScore(best))
                    {
                        best = probe;
                        gained = true;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>The schedule with touch <paramref name="index"/> held for another length or moved, and the touches it would now meet left out.</summary>
    internal static IEnumerable<TouchSchedule> Variants(TouchSchedule schedule, int index)
    {
        var touches = schedule.Touches;
        var touch = touches[index];
        var after = index == 0 ? -1 : touches[index - 1].Release;
        var changes = RetouchHoldSteps.Where(h => h != touch.Length).Select(h => new Touch(touch.Press, touch.Press + h))
            .Concat(RetouchShiftSteps.Select(d => new Touch(touch.Press + d, touch.Release + d)));
        foreach (var changed in changes)
        {
            if (changed.Press > after && changed.Press >= 0)
            {
                yield return new TouchSchedule([.. touches.Take(index), changed, .. touches.Skip(index + 1).Where(t => t.Press > changed.Release)]);
            }
        }
    }

    private bool IsPerfect(Probe p) => p.Won && p.Coins == _totalCoins && p.Trophies == _totalTrophies && p.BonusRank >= Consts.GOAL_BONUS_RANKS;

    private static double WinScore(Probe p) => (p.Trophies * TROPHY_WEIGHT * 100) + (p.Coins * 100) + (p.BonusRank ?? 0);

    /// <summary>The top rank first: coins and trophies can be had on the way, the catch only here.</summary>
    private static double CatchScore(Probe p) => (p.BonusRank >= Consts.GOAL_BONUS_RANKS ? 1e9 : 0) + WinScore(p);

    private static double AliveScore(Probe p) =>
        (p.Trophies * TROPHY_WEIGHT) + p.Coins + (p.Standing ? STANDING_BONUS : 0) + ((Consts.PLAYER_JUMPS_MAX - p.JumpsUsed) * JUMP_LEFT_BONUS);

    /// <summary>The runs best first, one per place and state: two runs at the same spot with the same haul are one.</summary>
    private static List<Probe> Rank(List<Probe> probes)
    {
        probes.Sort((a, b) =>
        {
            var byScore = AliveScore(b).CompareTo(AliveScore(a));
            return byScore != 0 ? byScore : a.Schedule.Touches.Count.CompareTo(b.Schedule.Touches.Count);
        });

        var kept = new List<Probe>();
        var places = new HashSet<(int, int, bool, int, int, int)>();
        foreach (var p in probes)
        {
            if (places.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y), p.Standing, p.JumpsUsed, p.Coins, p.Trophies)))
            {
                kept.Add(p);
            }
        }

        return kept;
    }

    /// <summary>The node's schedule as it is, then with one touch pressed in the slice [from, to).</summary>
    private static IEnumerable<TouchSchedule> Candidates(Probe node, int from, int to)
    {
        yield return node.Schedule;
        if (!node.Standing && node.JumpsUsed >= Consts.PLAYER_JUMPS_MAX)
        {
            // Both jumps spent: a touch would change nothing.
            yield break;
        }

        var earliest = node.Schedule.Touches.Count == 0 ? from : Math.Max(from, node.Schedule.End + 1);
        for (var press = earliest; press < to; press += PRESS_STRIDE)
        {
            foreach (var hold in HoldSteps)
            {
                yield return new TouchSchedule([.. node.Schedule.Touches, new Touch(press, press + hold)]);
            }
        }
    }

    /// <summary>Plays a schedule from a fresh scene to step <paramref name="until"/>, or to the end of the run, or until it is lost.</summary>
    public Probe Play(TouchSchedule schedule, int until)
    {
        var key = (schedule.ToString(), until);
        if (_seen.TryGetValue(key, out var known))
        {
            return known;
        }

        Trials++;
        using var run = LevelRun.Start(_level, RunStorage.Memory);
        var outcome = run.Outcome();
        _totalCoins = outcome.TotalCoins;
        _totalTrophies = outcome.TotalTrophies;
        var bestX = float.MinValue;
        var progressStep = 0;
        var lost = false;
        while (!run.IsOver && run.StepCount < until && run.StepCount < LevelRun.MAX_RUN_STEPS)
        {
            var previousX = run.Sample.X;
            run.Step(schedule.IsDown(run.StepCount));
            var x = run.Sample.X;
            if (x > bestX + 1f)
            {
                bestX = x;
                progressStep = run.StepCount;
            }
            else if (x < previousX - RECOVERY_SETBACK || run.StepCount - progressStep > STUCK_STEPS)
            {
                lost = true;
                break;
            }
        }

        if (run.IsWon)
        {
            // The ending works out the bonus rank as it starts.
            run.Host.Step(2);
        }

        outcome = run.Outcome();
        var logic = run.Player.PhysicsLogic;
        var probe = new Probe(schedule, run.StepCount, outcome.Won, lost || (outcome.Over && !outcome.Won), outcome.EndX, outcome.EndY, logic.isLanding, logic.jumpsCount, outcome.Coins, outcome.Trophies, outcome.BonusRank);
        _seen[key] = probe;
        return probe;
    }
}

using Flagrun.Game.Core;

namespace Flagrun.Tools.Tests;

/// <summary>
/// Shipped levels played with touches a little off their stored runs, so the runner meets a seam between two
/// ground pieces of the same height at a point of its step where it used to stop dead there for ever (and be
/// run down by what came next). It runs on over the seam at its speed and wins.
/// </summary>
public sealed class FloorSeamRunTests
{
    public static TheoryData<string, int, string, float> Runs() => new()
    {
        // what changed, level, schedule, x of the seam
        {
            "level 7, the first jump released two steps late: onto the ground-7/ground-8 seam after a seesaw throw", 7,
            "175-223,240-274,304-341,521-535,575-588,614-627,640-641,680-681,769-782,804-837,839-851,894-913,970-1011,1016-1037,1115-1130,1135-1145,1275-1311,1448-1462,1474-1482,1662-1703,1705-1748",
            295f
        },
        {
            "level 10 without the hop at step 1112", 10,
            "264-284,385-393,405-406,448-501,762-777,860-861,972-1024,1170-1171,1261-1273,1455-1489,1542-1573,1648-1664,1720-1753,1813-1856,2051-2082,2085-2128",
            804f
        },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_runner_meeting_a_level_seam_runs_on_over_it_and_wins(string what, int level, string touches, float seamX)
    {
        Assert.True(TouchSchedule.TryParse(touches, out var schedule, out var problem), problem);
        float? before = null;
        float? after = null;
        using var run = LevelRun.Start(level);
        run.Play(schedule, LevelRun.MAX_RUN_STEPS, s =>
        {
            if (s.X < seamX - 1f)
            {
                before = s.VelocityX;
            }
            else if (after is null && s.X > seamX + 1f)
            {
                after = s.VelocityX;
            }
        });

        var outcome = run.Finish();
        Assert.True(outcome.Won, $"{what}: {outcome.Summary()}");
        Assert.NotNull(after);
        Assert.True(before >= Consts.PLAYER_SPEED_FORWARD, $"{what}: {before}");
        Assert.Equal(before!.Value, after!.Value, 3);
    }
}

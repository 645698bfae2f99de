namespace Flagrun.Tools.Tests;

public sealed class TimingWindowsTests : IDisposable
{
    public void Dispose() => ToolStages.Restore();

    [Fact]
    public void A_jump_over_a_pit_wins_within_a_window_and_a_tap_on_flat_ground_is_not_needed()
    {
        // A held jump from x = 122 (step 203), over the edge already, clears the pit from 120 to 135; the tap afterwards changes nothing.
        ToolStages.Use(ToolStages.PIT);
        Assert.True(TouchSchedule.TryParse("203-233,330-331", out var schedule, out _));

        var windows = new TimingWindows(ToolStages.LEVEL).Measure(schedule);

        Assert.True(windows.Outcome.Won, windows.Outcome.Summary());
        var (jump, tap) = (windows.Touches[0], windows.Touches[1]);
        Assert.True(jump.Needed);
        Assert.False(tap.Needed);

        // Pressed earlier the jump still clears the pit; pressed a few steps later the runner runs off the edge first.
        Assert.True(jump.WinPress.Early >= 1, windows.Table());
        Assert.InRange(jump.WinPress.Late, 1, TimingWindows.MAX_SHIFT - 1);
        Assert.Equal(jump.WinMargin, windows.TightestWin);

        // No catch at the top rank on this stage: no run is perfect, so every perfect window is empty.
        Assert.Equal(0, windows.TightestPerfect);
    }

    [Fact]
    public void A_touch_that_changes_the_runners_speed_keeps_its_window_because_the_later_jump_is_pressed_where_it_was()
    {
        // The hop onto the trampoline decides how fast the throw sends the runner on; the jump over the pit 400
        // units later, pressed at a fixed step, would then come too early or too late. A player presses it at the
        // pit, wherever the runner got to by then.
        ToolStages.Use(ToolStages.THROW);
        Assert.True(TouchSchedule.TryParse("138-148,460-490", out var schedule, out _));

        var windows = new TimingWindows(ToolStages.LEVEL).Measure(schedule);

        Assert.True(windows.Outcome.Won, windows.Outcome.Summary());
        var (hop, jump) = (windows.Touches[0], windows.Touches[1]);
        Assert.True(jump.Needed, windows.Table());
        Assert.True(hop.WinPress.Late >= 6, windows.Table());
        Assert.True(hop.WinRelease.Early >= 6 && hop.WinRelease.Late >= 6, windows.Table());
    }

    [Fact]
    public void A_runner_held_up_at_a_wall_is_helped_on_so_a_mistimed_climb_does_not_lose_the_run()
    {
        // A wall is no pit: a player whose double jump falls short jumps again at its foot.
        ToolStages.Use(ToolStages.WALL);
        Assert.True(TouchSchedule.TryParse("215-240,243-268", out var schedule, out _));

        var windows = new TimingWindows(ToolStages.LEVEL).Measure(schedule);

        Assert.True(windows.Outcome.Won, windows.Outcome.Summary());
        Assert.All(windows.Touches, t => Assert.False(t.Needed, windows.Table()));
        Assert.Equal(TimingWindows.MAX_SHIFT, windows.Touches[0].WinRelease.Early);
    }

    [Theory]
    [InlineData(3, 1, false, false, 1)]
    [InlineData(0, 5, true, false, 5)]
    [InlineData(4, 0, false, true, 4)]
    [InlineData(0, 0, true, true, TimingWindows.MAX_SHIFT)]
    public void A_side_stopped_by_the_neighbouring_touch_does_not_narrow_the_margin(int early, int late, bool earlyAtNeighbour, bool lateAtNeighbour, int margin) =>
        Assert.Equal(margin, new Window(early, late, earlyAtNeighbour, lateAtNeighbour).Margin);
}

/*
 * Pins down the text form of a touch schedule and what it means step by step. Parsing is checked
 * through the printed form for good input and through the error text for bad input; the last test
 * asks a parsed schedule which steps hold the finger down.
 */
namespace Flagrun.Tools.Tests;

public sealed class TouchScheduleTests
{
    /// <summary>
    /// Spaces around pairs are dropped, and both the empty text and "-" give a schedule without
    /// touches, which prints as "-".
    /// </summary>
    [Theory]
    [InlineData("12-40,75-76", "12-40,75-76")]
    [InlineData(" 0-1 , 3-9 ", "0-1,3-9")]
    [InlineData("", "-")]
    [InlineData("-", "-")]
    public void Schedules_read_and_print_back(string text, string printed)
    {
        Assert.True(TouchSchedule.TryParse(text, out var schedule, out var error), error);
        Assert.Equal(printed, schedule.ToString());
    }

    /// <summary>
    /// A trailing comma leaves an empty last pair, which is refused rather than ignored. Pairs must
    /// already be in time order: they are not sorted, so "30-40,1-10" fails although its touches do
    /// not overlap.
    /// </summary>
    [Theory]
    [InlineData("12", "'12' is not a press-release pair")]
    [InlineData("a-b", "'a-b' is not a press-release pair")]
    [InlineData("-3-5", "'-3-5' is not a press-release pair")]
    [InlineData("12-40,", "'' is not a press-release pair")]
    [InlineData("40-12", "touch 40-12 must be released after it is pressed")]
    [InlineData("5-5", "touch 5-5 must be released after it is pressed")]
    [InlineData("1-10,5-20", "touch 5-20 is pressed before the finger lifts from touch 1-10")]
    // Pressed the very step it was released, the finger would never lift: one long touch, not two.
    [InlineData("1-10,10-20", "touch 10-20 is pressed before the finger lifts from touch 1-10")]
    [InlineData("30-40,1-10", "touch 1-10 is pressed before the finger lifts from touch 30-40")]
    public void Broken_schedules_are_refused_with_the_pair_at_fault(string text, string problem)
    {
        Assert.False(TouchSchedule.TryParse(text, out _, out var error));
        Assert.Contains(problem, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_finger_is_down_from_the_press_step_up_to_but_not_at_the_release_step()
    {
        Assert.True(TouchSchedule.TryParse("2-4,7-8", out var schedule, out _));
        var down = Enumerable.Range(0, 10).Where(schedule.IsDown).ToArray();
        Assert.Equal([2, 3, 7], down);
        // End is the last release step, 8, one past the last step held down, 7.
        Assert.Equal(8, schedule.End);
        Assert.False(TouchSchedule.Empty.IsDown(0));
    }
}

namespace Flagrun.Desktop.Tests;

/// <summary>The frame time the desktop hands the game.</summary>
public sealed class FrameTimeTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.75f, 0.1f)] // a stall while a scene is built: timers move one short frame, not 0.75 s
    [InlineData(-0.01f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Long_frames_are_cut_to_a_tenth_of_a_second(float measured, float given) =>
        Assert.Equal(given, Hosting.DesktopHost.GameFrameTime(measured), 6);
}

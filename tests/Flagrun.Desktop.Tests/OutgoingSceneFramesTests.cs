using Flagrun.Desktop.Hosting;

namespace Flagrun.Desktop.Tests;

public sealed class OutgoingSceneFramesTests
{
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Only_a_running_scene_with_a_load_pending_after_the_first_picture_goes_undrawn(bool loadPending, bool engineRan, bool firstFrameShown, bool skipped)
    {
        var frames = new OutgoingSceneFrames();

        Assert.Equal(skipped, frames.Skip(loadPending, engineRan, firstFrameShown));
    }

    [Fact]
    public void A_load_that_never_completes_still_lets_every_third_frame_be_drawn()
    {
        var frames = new OutgoingSceneFrames();
        var drawn = new List<bool>();
        for (var i = 0; i < 7; i++)
        {
            drawn.Add(!frames.Skip(loadPending: true, engineRan: true, firstFrameShown: true));
        }

        Assert.Equal([false, false, true, false, false, true, false], drawn);
    }
}

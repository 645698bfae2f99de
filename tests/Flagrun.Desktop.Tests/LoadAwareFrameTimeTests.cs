using Flagrun.Desktop.Hosting;
using Flagrun.Engine;

namespace Flagrun.Desktop.Tests;

public sealed class LoadAwareFrameTimeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Only_the_two_frames_after_a_scene_load_are_cut_to_a_nominal_frame()
    {
        SceneManager.Register("Heavy", _ => new GameObject("thing"));
        using var frameTime = new LoadAwareFrameTime();

        // Start-up: the first frame waited for the first scene to be built, the second for its first draw.
        Assert.Equal(LoadAwareFrameTime.NominalFrameSeconds, frameTime.Next(3.8f));
        Assert.Equal(LoadAwareFrameTime.NominalFrameSeconds, frameTime.Next(1.2f));

        // A genuinely long frame during play goes through as measured (the camera snaps on such frames).
        Assert.Equal(0.5f, frameTime.Next(0.5f));

        SceneManager.LoadScene("Heavy");
        Assert.Equal(LoadAwareFrameTime.NominalFrameSeconds, frameTime.Next(2f));
        Assert.Equal(LoadAwareFrameTime.NominalFrameSeconds, frameTime.Next(0.3f));
        Assert.Equal(0.01f, frameTime.Next(0.01f));
    }

    [Fact]
    public void A_short_frame_after_a_load_keeps_its_own_length()
    {
        using var frameTime = new LoadAwareFrameTime();
        Assert.Equal(0.005f, frameTime.Next(0.005f));
    }
}

/*
 * Checks what reaches a haptics backend when the static haptics calls are made. The backend and
 * the on/off switch are static and outlive a test, so the constructor installs a recorder and
 * Dispose puts a null backend and the enabled state back. Tests then call the static methods and
 * read the recorder's list and counters.
 */
using Flagrun.Engine.Haptics;
using HapticsApi = Flagrun.Engine.Haptics.Haptics;

namespace Flagrun.Engine.Tests.Haptics;

public sealed class HapticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingHapticsBackend _recorder = new();

    public HapticsTests()
    {
        HapticsApi.Backend = _recorder;
        HapticsApi.Enabled = true;
    }

    public void Dispose()
    {
        HapticsApi.Backend = new NullHapticsBackend();
        HapticsApi.Enabled = true;
        _host.Dispose();
    }

    [Fact]
    public void Each_kind_is_recorded_in_order_with_its_time()
    {
        HapticsApi.Selection();
        // Five steps come to 0.1 on the recorded clock, or 0.02 each. The three impacts after this
        // share that time, so only the list order tells them apart.
        _host.Step(5);
        HapticsApi.LightImpact();
        HapticsApi.MediumImpact();
        HapticsApi.HeavyImpact();

        Assert.Equal([HapticKind.Selection, HapticKind.LightImpact, HapticKind.MediumImpact, HapticKind.HeavyImpact], _recorder.Played.Select(h => h.Kind));
        Assert.Equal(0f, _recorder.Played[0].Time);
        Assert.Equal(0.1f, _recorder.Played[1].Time, 4);
        Assert.Equal(1, _recorder.Count(HapticKind.HeavyImpact));
        Assert.True(_recorder.Played[3].Haptic.Intensity > _recorder.Played[1].Haptic.Intensity);
    }

    /// <summary>
    /// Intensity and sharpness are held between 0 and 1, and duration is kept from going below 0.
    /// Row two shows each limit: 2 becomes 1, -1 and -3 become 0. NaN becomes 0 in all three
    /// places.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.25f, 1.5f, 0.5f, 0.25f, 1.5f)]
    [InlineData(2f, -1f, -3f, 1f, 0f, 0f)]
    [InlineData(float.NaN, float.NaN, float.NaN, 0f, 0f, 0f)]
    public void A_continuous_haptic_keeps_its_values_in_range(float intensity, float sharpness, float duration, float i, float s, float d)
    {
        HapticsApi.Continuous(intensity, sharpness, duration);

        Assert.Equal(new HapticEvent(HapticKind.Continuous, i, s, d), _recorder.Played.Single().Haptic);
    }

    [Fact]
    public void Switched_off_haptics_are_dropped_and_stop_still_reaches_the_backend()
    {
        HapticsApi.Enabled = false;
        HapticsApi.HeavyImpact();
        // Stop is let through while haptics are off, so something already playing can still be
        // ended.
        HapticsApi.Stop();

        Assert.Empty(_recorder.Played);
        Assert.Equal(1, _recorder.StopCount);
    }

    [Fact]
    public void Without_a_backend_nothing_happens()
    {
        // Setting null puts a null backend in place, so the play call below has something to go
        // to.
        HapticsApi.Backend = null!;

        HapticsApi.LightImpact();

        Assert.IsType<NullHapticsBackend>(HapticsApi.Backend);
    }
}

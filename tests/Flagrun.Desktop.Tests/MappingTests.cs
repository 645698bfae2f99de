/*
 * Table-driven checks of the pure conversions between devices and the engine: window points to
 * screen points, keys and stick to axes, haptic events to motor strengths. A second class checks
 * how the display settings decide whether a window can be opened. Each theory passes its inputs
 * straight to a static method, so nothing here opens a window or touches a device, and the rows
 * hold the expected results.
 */
using System.Numerics;
using Flagrun.Desktop.Haptics;
using Flagrun.Desktop.InputDevices;
using Flagrun.Engine.Haptics;

namespace Flagrun.Desktop.Tests;

public sealed class MappingTests
{
    public static TheoryData<int, int, float, float, float, float> WindowPoints => new()
    {
        // window w, h, point x, y → screen x, y (screen = 1920 high, y up)
        { 540, 960, 0f, 0f, 0f, 1920f },
        { 540, 960, 540f, 960f, 1080f, 0f },
        { 540, 960, 270f, 480f, 540f, 960f },
        { 960, 720, 480f, 180f, 1280f, 1440f },
        { 1080, 1920, 100f, 1900f, 100f, 20f },
    };

    [Theory]
    [MemberData(nameof(WindowPoints))]
    public void WindowPixelsBecomeVirtualScreenPixelsWithYUp(int w, int h, float x, float y, float sx, float sy)
    {
        // The virtual screen is 1920 high and takes its width from the window's shape. For 960 ×
        // 720 that is 2560 wide at a scale of 1920 / 720, so the point (480, 180) lands at x 1280
        // and y (720 - 180) × 2.667 = 1440.
        var screenWidth = MathF.Round(1920f * w / h);
        var screen = WindowMapping.ToVirtual(new Vector2(x, y), w, h, screenWidth, 1920f);
        Assert.Equal(sx, screen.X, 3);
        Assert.Equal(sy, screen.Y, 3);
        // Mapping back must return the starting point, which keeps the two directions exact
        // inverses.
        var back = WindowMapping.ToWindow(screen, w, h, screenWidth, 1920f);
        Assert.Equal(x, back.X, 3);
        Assert.Equal(y, back.Y, 3);
    }

    /// <summary>
    /// A window without size offers nothing to scale by, so the result must be a plain zero, not
    /// NaN or infinity.
    /// </summary>
    [Fact]
    public void AZeroSizedWindowMapsToTheOrigin() =>
        Assert.Equal(Vector2.Zero, WindowMapping.ToVirtual(new Vector2(5f, 5f), 0, 0, 1080f, 1920f));

    /// <summary>
    /// The rows fit a dead zone of 0.2 on each axis with the rest stretched to full range: (0.6 -
    /// 0.2) / 0.8 = 0.5. A stick beyond 1 is cut to 1, and a held key keeps its full ±1 when the
    /// stick pushes the other way, so the two are not summed.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> AxisCases => new()
    {
        // keys x, y, stick x, y (y down) → axes x, y
        { 0f, 0f, 0f, 0f, 0f, 0f },
        { 1f, 0f, 0f, 0f, 1f, 0f },
        { 0f, 0f, 0.1f, -0.15f, 0f, 0f },
        { 0f, 0f, 0.6f, -1f, 0.5f, 1f },
        { -1f, 1f, 0.9f, 0.5f, -1f, 1f },
        { 0f, 0f, 1.4f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void KeysAndStickMixIntoAxesWithADeadZoneAndYUp(float kx, float ky, float sx, float sy, float ax, float ay)
    {
        var axes = AxisMixer.Mix(new Vector2(kx, ky), new Vector2(sx, sy));
        Assert.Equal(ax, axes.X, 3);
        Assert.Equal(ay, axes.Y, 3);
    }

    /// <summary>
    /// The rows fit low = intensity × (1 - sharpness / 2) and high = intensity × (1 + sharpness) /
    /// 2, scaled to 65535 and rounded: 0.2 at sharpness 1 gives 6554 and 13107. Intensity is capped
    /// at 1, NaN sharpness counts as 0, and short or negative lengths are raised to the minimum.
    /// </summary>
    public static TheoryData<HapticKind, float, float, float, ushort, ushort, uint> RumbleCases => new()
    {
        { HapticKind.HeavyImpact, 1f, 0.5f, 0.1f, 49151, 49151, 100 },
        { HapticKind.Selection, 0.2f, 1f, 0.02f, 6554, 13107, RumbleMapping.MinimumMilliseconds },
        { HapticKind.Continuous, 0.5f, 0f, 2f, 32768, 16384, 2000 },
        { HapticKind.Continuous, 3f, float.NaN, -1f, 65535, 32768, RumbleMapping.MinimumMilliseconds },
    };

    [Theory]
    [MemberData(nameof(RumbleCases))]
    public void HapticsBecomeMotorStrengthsAndAFeltLength(HapticKind kind, float intensity, float sharpness, float seconds, ushort low, ushort high, uint milliseconds)
    {
        var rumble = RumbleMapping.For(new HapticEvent(kind, intensity, sharpness, seconds));
        Assert.Equal(new RumbleMapping.Rumble(low, high, milliseconds), rumble);
    }
}

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Either display is enough: :7 has no socket, but the Wayland one answers. The screen suffix
    /// is dropped, so :99.0 looks for X99, and a display on a named host passes without any local
    /// socket.
    /// </summary>
    public static TheoryData<string?, string?, string[], string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, sockets present → reason (null: a window can be opened)
        { ":0", null, ["/tmp/.X11-unix/X0"], null },
        { ":99.0", null, ["/tmp/.X11-unix/X99"], null },
        { "remotehost:10.0", null, [], null },
        { null, "wayland-0", ["/run/user/1000/wayland-0"], null },
        { ":7", "wayland-0", ["/run/user/1000/wayland-0"], null },
        { null, null, [], "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (run under a desktop session or xvfb-run)" },
        { ":77", null, ["/tmp/.X11-unix/X0"], "no display: DISPLAY=:77 names no running X server" },
        { "", "wayland-1", [], "no display: WAYLAND_DISPLAY=wayland-1 names no running compositor" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWindowIsOnlyTriedWhereADisplayIsRunning(string? display, string? wayland, string[] sockets, string? reason)
    {
        // The runtime folder and the socket lookup are passed in, so the result does not depend on
        // the machine running the test.
        var actual = Hosting.DisplayCheck.MissingDisplayReason(display, wayland, "/run/user/1000", sockets.Contains);
        Assert.Equal(reason, actual);
    }
}

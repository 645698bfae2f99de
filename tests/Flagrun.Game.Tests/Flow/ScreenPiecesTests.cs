/*
 * Checks the small on-screen pieces of the game without a window: tablet detection and layout,
 * text fades, the stepping number counter, the coin display, the start prompt and the wiring of
 * the game scene. Tests of a single piece build it in a HeadlessHost and move time on with Step or
 * StepSeconds, while tests that need managers or stored data load the game scene through
 * FlowFixture. TabletUtils keeps its answer in static state, so the tests that resize the screen
 * reset it before and after. The counter tests share Counter, which builds a ready component, and
 * CountFrames, which records its value frame by frame until it stops.
 */
using System.Numerics;
using System.Reflection;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Services;

namespace Flagrun.Game.Tests.Flow;

public class ScreenPiecesTests
{
    /// <summary>
    /// Height over width decides: 2048/1536 = 1.33 and 1920/1280 = 1.5 are tablets, 1920/1080 =
    /// 1.78 and 1920/1067 = 1.80 are classic, and 2340/1080 = 2.17 is neither. A landscape 1920 ×
    /// 1080 gives 0.56 and so also counts as a tablet.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048, true, false)]
    [InlineData(1080, 1920, false, true)]
    [InlineData(1080, 2340, false, false)]
    [InlineData(1280, 1920, true, false)]
    [InlineData(1067, 1920, false, true)]
    [InlineData(1920, 1080, true, false)]
    public void The_screen_shape_is_classified_by_height_over_width(int width, int height, bool tablet, bool classic)
    {
        using var host = new HeadlessHost();
        Screen.SetWindowSize(width, height);
        // Drops an answer left by an earlier test; otherwise the check would return that instead
        // of judging the size just set.
        TabletUtils.Reset();
        try
        {
            Assert.Equal(tablet, TabletUtils.CheckTablet());
            Assert.Equal(classic, TabletUtils.CheckClassic());
        }
        finally
        {
            // Runs even when an assertion fails, so the cached shape cannot leak into the next
            // test.
            TabletUtils.Reset();
        }
    }

    [Fact]
    public void The_classification_is_made_once_per_process()
    {
        using var host = new HeadlessHost();
        TabletUtils.Reset();
        try
        {
            Screen.SetWindowSize(1536, 2048);
            Assert.True(TabletUtils.CheckTablet());
            // This size alone would be no tablet (2.17), so a second true answer can only come
            // from the first classification.
            Screen.SetWindowSize(1080, 2340);
            Assert.True(TabletUtils.CheckTablet());
        }
        finally
        {
            TabletUtils.Reset();
        }
    }

    /// <summary>
    /// On a tablet, Position with -50 lands 50 below the reference height, while 300 is taken as it
    /// stands. ShiftOffset lowers the element by 250 from where it was, 1000 to 750, with positionY
    /// at 0. The last row is a phone, where the element stays at 1000.
    /// </summary>
    [Theory]
    [InlineData(true, TabletUiArranger.ArrangeWay.Position, -50f, Screen.ReferenceHeight - 50f)]
    [InlineData(true, TabletUiArranger.ArrangeWay.Position, 300f, 300f)]
    [InlineData(true, TabletUiArranger.ArrangeWay.ShiftOffset, 0f, 1000f - 250f)]
    [InlineData(false, TabletUiArranger.ArrangeWay.Position, -50f, 1000f)]
    public void The_arranger_moves_its_element_on_tablets_only(bool tablet, TabletUiArranger.ArrangeWay way, float positionY, float expectedY)
    {
        using var host = new HeadlessHost();
        // The sizes give ratios of 1.33 and 1.78, one on each side of the tablet limit.
        Screen.SetWindowSize(tablet ? 1536 : 1080, tablet ? 2048 : 1920);
        TabletUtils.Reset();
        try
        {
            var element = new GameObject("Element");
            element.Transform.Position = new Vector3(40f, 1000f, 0f);
            var arranger = element.AddComponent<TabletUiArranger>();
            arranger.arrangeWay = way;
            arranger.positionY = positionY;

            // The arranger's fields are set after AddComponent, so it has to read them no earlier
            // than this first step.
            host.Step();

            Assert.Equal(new Vector3(40f, expectedY, 0f), element.Transform.Position);
        }
        finally
        {
            TabletUtils.Reset();
        }
    }

    [Fact]
    public void A_text_fade_changes_only_the_alpha_and_runs_its_full_time()
    {
        using var host = new HeadlessHost();
        var label = new GameObject("Label").AddComponent<Text>();
        label.Color = new Color(1f, 0.5f, 0.25f, 1f);
        var world = new GameObject("WorldLabel").AddComponent<TextMesh>();
        world.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);

        TweenExt.FadeTextAlpha(label, 0f, 1f);
        // This fade goes from 0.8 to 0.8. Nothing visible changes, yet the tween must stay active
        // for the whole second, which matters to code that waits for its end.
        var same = TweenExt.FadeTextAlpha(world, 0.8f, 1f);
        host.StepSeconds(0.5f);

        // The expected colour borrows the label's own alpha, so this line compares red, green and
        // blue only; the next one checks the alpha.
        Assert.Equal(new Color(1f, 0.5f, 0.25f, label.Color.A), label.Color);
        Assert.InRange(label.Color.A, 0.45f, 0.55f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), world.Color);
        Assert.True(same.IsActive);

        // Brings the total to 1.05 seconds, just past the one-second fade.
        host.StepSeconds(0.55f);
        Assert.Equal(0f, label.Color.A);
        Assert.False(same.IsActive);
        // Kill returns how many tweens it removed, so zero means the finished fade no longer hangs
        // on the label.
        Assert.True(Tweens.Kill(label.GameObject) == 0);
    }

    /// <summary>
    /// Builds the counter on an inactive object, so that the Text is already beside it when
    /// activation wakes the component. The start value is set last, without animation, and no count
    /// is running when the test begins.
    /// </summary>
    private static FormattedTextCounter Counter(double start)
    {
        var go = new GameObject("Counter");
        go.SetActive(false);
        go.AddComponent<Text>();
        var counter = go.AddComponent<FormattedTextCounter>();
        go.SetActive(true);
        counter.SetValueWithoutAnimation(start);
        return counter;
    }

    /// <summary>Every value the counter shows, frame by frame, until it stops.</summary>
    private static List<double> CountFrames(HeadlessHost host, FormattedTextCounter counter)
    {
        // The value before the first step is recorded too, so the list is one longer than the
        // number of frames. The limit of 200 keeps a count that never ends from hanging the test.
        var shown = new List<double> { counter.CurrentValue };
        for (var i = 0; i < 200 && counter.IsCounting; i++)
        {
            host.Step();
            shown.Add(counter.CurrentValue);
        }

        return shown;
    }

    /// <summary>
    /// From 1234 to 1300 the unit is 10: the display drops to 1230 and needs (1300 - 1230) / 10 = 7
    /// frames. From 0 to 1000 it jumps ahead to 400, leaving 60 steps of 10. Counting down from 500
    /// to 450 takes 50 steps of 1. From 100000 to 100005 the change is too small for three digits,
    /// so the unit is 0 and the target shows at once.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0, 1, 50)]
    [InlineData(1234, 1300, 1230, 10, 7)]
    [InlineData(500, 450, 500, 1, 50)]
    [InlineData(0, 1000, 400, 10, 60)]
    [InlineData(100000, 100005, 100005, 0, 0)]
    public void The_counter_steps_on_the_third_significant_digit(double from, double to, double firstShown, double unit, int frames)
    {
        using var host = new HeadlessHost();
        var counter = Counter(from);

        counter.SetValueWithAnimation(to, CoinsManager.ALL_COINS_COUNT_STEPS);
        var shown = CountFrames(host, counter);

        Assert.Equal(firstShown, shown[0]);
        Assert.Equal(to, shown[^1]);
        Assert.Equal(frames, shown.Count - 1);
        Assert.Equal(unit, FormattedTextCounter.CalculateCountUnit(from, to - from));
        // The label is compared as well, because CurrentValue alone would not reveal a text left
        // behind.
        Assert.Equal(NumberUtils.DoubleToFormatString(to, 3), counter.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_new_target_during_a_count_keeps_the_running_count()
    {
        using var host = new HeadlessHost();
        var counter = Counter(0);
        counter.SetValueWithAnimation(50, 60);
        // Leaves the count part way to 50 when the new target arrives. The neighbouring values
        // collected afterwards must all differ by exactly 1, so the counter goes on to 80 without
        // a jump or a larger unit.
        host.Step(10);

        counter.SetValueWithAnimation(80, 60);
        var shown = CountFrames(host, counter);

        Assert.Equal(80, shown[^1]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second - p.First == 1));
    }

    [Fact]
    public void A_hidden_counter_shows_its_target()
    {
        using var host = new HeadlessHost();
        var counter = Counter(0);
        counter.SetValueWithAnimation(50, 60);
        host.Step(5);

        // Hiding the counter after five frames ends the count at its target, so it cannot reappear
        // with a half-counted value.
        counter.GameObject.SetActive(false);
        Assert.Equal(50, counter.CurrentValue);

        // While hidden, even the animated call sets the value directly; no step is made before the
        // check.
        counter.SetValueWithAnimation(70, 60);
        Assert.Equal(70, counter.CurrentValue);
    }

    [Fact]
    public void A_new_counter_shows_zero_and_an_equal_value_changes_nothing()
    {
        using var host = new HeadlessHost();
        var counter = Counter(0);
        var label = counter.GetComponent<Text>()!;
        Assert.Equal("0", label.Value);

        // Serves as a marker: if either call below rewrote the label for an unchanged value, this
        // text would be replaced by "0".
        label.Value = "stale";
        counter.SetValueWithoutAnimation(0);
        counter.SetValueWithAnimation(0, 60);
        Assert.Equal("stale", label.Value);
        Assert.False(counter.IsCounting);
    }

    [Fact]
    public void The_coin_display_shows_the_stored_total_when_the_scene_starts()
    {
        using var flow = new FlowFixture();
        // Stored before the scene is loaded, because the display takes its first value from the
        // saved total when the scene starts.
        UserData.Coin = 1500;
        MissionUtil.SetCoinTarget(0);
        flow.LoadGameScene();
        flow.Host.Step();

        var display = flow.Game.totalCoinsDisplay!;
        Assert.Equal(1500, display.GetComponent<FormattedTextCounter>()!.CurrentValue);
        Assert.Equal(NumberUtils.DoubleToFormatString(1500, 3), display.GetComponent<Text>()!.Value);
        // Exactly one event may be sent for the stored total; a second one would mean that
        // starting the scene reports the coins twice.
        Assert.Single(flow.Events, e => e.StartsWith("mission_coins(", StringComparison.Ordinal));
    }

    [Fact]
    public void The_start_prompt_swells_and_settles_gently_while_the_run_waits()
    {
        using var flow = new FlowFixture();
        flow.LoadGameScene();
        flow.Host.Step();
        var start = flow.Host.Scene.FindFirstObjectOfType<StartUi>()!;
        Assert.NotNull(start.pulse);
        // The prompt text must sit under the pulsing object, or the scale measured below would not
        // move what the player reads.
        Assert.Contains(start.pulse!.GameObject.GetComponentsInChildren<Text>(), t => t.Value == Scenes.GameScene.START_TEXT);

        var scales = new List<float>();
        // Sampling two whole periods catches a peak and a trough wherever in the swing the first
        // frame falls.
        for (var t = 0f; t < StartUi.PULSE_PERIOD_SECONDS * 2f; t += flow.Host.FrameTime)
        {
            flow.Host.Step();
            scales.Add(start.pulse.LocalScale.X);
            Assert.Equal(start.pulse.LocalScale.X, start.pulse.LocalScale.Y);
        }

        // The small extra allows for float rounding at the peak. The two checks after it require
        // the swing to come within a tenth of PULSE_AMOUNT of both ends, so a barely moving prompt
        // fails too.
        Assert.All(scales, s => Assert.InRange(s, 1f, 1f + StartUi.PULSE_AMOUNT + 1e-4f));
        Assert.True(scales.Max() > 1f + (StartUi.PULSE_AMOUNT * 0.9f), $"largest {scales.Max()}");
        Assert.True(scales.Min() < 1f + (StartUi.PULSE_AMOUNT * 0.1f), $"smallest {scales.Min()}");

        // No jump from one frame to the next: a swell, not a blink.
        var largestStep = scales.Zip(scales.Skip(1), (a, b) => MathF.Abs(b - a)).Max();
        Assert.True(largestStep < StartUi.PULSE_AMOUNT * 0.2f, $"step {largestStep}");
    }

    [Fact]
    public void Only_a_tap_while_the_run_waits_starts_it()
    {
        using var flow = new FlowFixture();
        var game = flow.LoadGameScene();
        flow.Host.Step();
        var start = flow.Host.Scene.FindFirstObjectOfType<StartUi>()!;

        // The run is still in Starting here, so this tap must be ignored rather than remembered
        // for later.
        start.Input_OnTouchEnded(Vector3.Zero);
        Assert.Equal(GameManager.State.Starting, game.state);

        // StepUntil returns whether the condition was met within the limit, so a scene that never
        // gets to Waiting fails here and not at the tap.
        Assert.True(flow.Host.StepUntil(() => game.state == GameManager.State.Waiting, 100));
        start.Input_OnTouchEnded(new Vector3(500f, 900f, 0f));
        Assert.Equal(GameManager.State.Playing, game.state);
        Assert.False(start.GameObject.ActiveSelf);
        Assert.Equal(1, flow.HapticsLog.Count(HapticKind.Selection));

        game.EndGame(false);
        // Calls the handler directly, though the tap that started the run switched its object off.
        // The state check inside it is what keeps the run in Ending and the haptic count at 1.
        start.Input_OnTouchEnded(Vector3.Zero);
        Assert.Equal(GameManager.State.Ending, game.state);
        Assert.Equal(1, flow.HapticsLog.Count(HapticKind.Selection));
        Assert.Single(flow.Events, "level_start(level=0)");
    }

    [Fact]
    public void The_game_scene_holds_its_managers_a_main_camera_and_a_source_for_every_sound_name()
    {
        using var flow = new FlowFixture();
        GameSetup.Register();
        Assert.True(GameSetup.IsRegistered);
        flow.LoadGameScene();

        Assert.NotNull(Camera.Main);
        Assert.Equal(TagName.MAIN_CAMERA, Camera.Main!.GameObject.Tag);
        Assert.Equal(TagName.PLAYER, flow.Game.player!.GameObject.Tag);
        Assert.NotNull(ThemeManager.Instance);
        Assert.NotNull(FlagsManager.Instance);
        // The music list must have one clip for each background skin.
        Assert.Equal(Consts.BG_SKINS, BgmManager.Instance!.bgmAudioClips.Count);
        Assert.NotNull(BgmManager.Instance.successAudioClip);

        // Collects the public string constants of Define that start with SE_NAME_ by reflection,
        // so a newly added name without a source fails here without a change to the test.
        // IsLiteral leaves out static fields that are not constants.
        var names = typeof(Define).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("SE_NAME_", StringComparison.Ordinal))
            .Select(f => (string)f.GetValue(null)!);
        Assert.All(names, name => Assert.NotNull(SoundManager.Instance!.GetSource(name)));
    }
}

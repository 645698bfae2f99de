/*
 * Checks that ScenePause stops a scene's updates, physics, tweens, coroutines, clock and sound
 * while UI buttons still respond. The tests obtain the pause of the host's scene, advance frames
 * while it is held, and compare counters or positions before and after. AudioListener.Pause is
 * static and is also changed by the pause, so each test starts and ends with it cleared.
 */
using System.Collections;
using System.Numerics;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Tests.UI;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Core;

/// <summary>The player's pause: the game stands still while the canvases still take presses.</summary>
public sealed class ScenePauseTests : UiFixture
{
    /// <summary>
    /// Counts its frame updates, physics steps and coroutine resumptions separately, so a failure
    /// shows which of them ran on during a pause.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        public int FixedUpdates;
        public int RoutineSteps;

        public void Begin() => StartCoroutine(Routine());

        protected internal override void Update() => Updates++;

        protected internal override void FixedUpdate() => FixedUpdates++;

        private IEnumerator Routine()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    public ScenePauseTests() => AudioListener.Pause = false;

    public override void Dispose()
    {
        AudioListener.Pause = false;
        base.Dispose();
    }

    [Fact]
    public void A_paused_scene_runs_no_updates_steps_tweens_or_routines_and_carries_on_where_it_stood()
    {
        var ticker = new GameObject("ticker").AddComponent<Ticker>();
        ticker.Begin();
        var moved = new GameObject("moved");
        moved.Transform.TweenPosition(new Vector3(10f, 0f, 0f), 1f);
        Host.StepSeconds(0.5f);
        // Compared exactly after the pause, with no tolerance, since nothing in it may move at
        // all.
        var before = (ticker.Updates, ticker.FixedUpdates, ticker.RoutineSteps, moved.Transform.Position.X, Time.TimeSinceStart);

        var pause = ScenePause.Of(Host.Scene);
        pause.Pause();
        Host.StepSeconds(2f);

        Assert.Equal(before, (ticker.Updates, ticker.FixedUpdates, ticker.RoutineSteps, moved.Transform.Position.X, Time.TimeSinceStart));
        Assert.True(AudioListener.Pause, "every voice is paused");

        pause.Resume();
        // The tween needs 1 s and has had 0.5, so 0.6 more finishes it only if it continues;
        // starting afresh would leave it short of 10.
        Host.StepSeconds(0.6f);

        Assert.False(AudioListener.Pause);
        Assert.True(ticker.Updates > before.Updates);
        Assert.Equal(10f, moved.Transform.Position.X, 3);

        // The paused time is not owed afterwards: the physics steps match the unpaused time only.
        Assert.InRange(ticker.FixedUpdates, 53, 56);
    }

    [Fact]
    public void While_paused_buttons_take_clicks_and_the_pause_hears_each_frame()
    {
        var button = AddButton(Element("resume", new Vector2(100f, 100f), new Vector2(200f, 100f)));
        var pause = ScenePause.Of(Host.Scene);
        var frames = 0;
        pause.PausedFrame += () => frames++;
        button.OnClick.AddListener(pause.Resume);
        Host.Step();

        pause.Pause();
        Host.Step(3);
        Assert.Equal(3, frames);
        // The count rises from 3 to just 4, because the click's listener resumes the scene and
        // PausedFrame then falls silent.
        Tap(new Vector2(150f, 130f));

        Assert.False(pause.IsPaused);
        Assert.Equal(4, frames);
    }

    [Fact]
    public void A_pause_keeps_sound_the_game_had_paused_itself_and_ends_with_its_scene()
    {
        // Sound is already paused when the scene pause begins, so Resume must restore that state
        // rather than simply switch sound on.
        AudioListener.Pause = true;
        var pause = ScenePause.Of(Host.Scene);
        pause.Pause();
        pause.Resume();
        Assert.True(AudioListener.Pause, "an advert's own pause outlives the player's");

        AudioListener.Pause = false;
        pause.Pause();
        SceneManager.Register("NextScene", static _ => { });
        Host.LoadScene("NextScene");

        // Loading another scene without a Resume must still release the sound, and the new scene
        // starts with no ScenePause of its own.
        Assert.False(AudioListener.Pause);
        Assert.Null(Host.Scene.GetSystem<ScenePause>());
    }
}

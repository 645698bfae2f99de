/*
 * Drives particle systems through the host's frames and looks at the Awake list of their scene's
 * frame system, which tells which ones are being stepped. OneShot makes short effects that end by
 * themselves, so a test can start one, step past its end and expect the list to be empty again.
 * Playing, hiding, pausing and destroying are each checked for what they do to stepping.
 */
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

/// <summary>The frame system steps only the systems that have something to do, and none of them less.</summary>
public sealed class ParticleFrameSystemTests : IDisposable
{
    /// <summary>
    /// 0.02 s a frame makes 50 frames a second, so the step counts below convert easily: 25 frames
    /// are half a second.
    /// </summary>
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Four particles at time zero and nothing after. The parent is set before the component is
    /// added, so under an inactive parent the system starts out inactive.
    /// </summary>
    private static ParticleSystem OneShot(string name, bool playOnAwake = false, GameObject? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, false);
        }

        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = playOnAwake;
        ps.Loop = false;
        ps.Duration = 0.1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 4)];
        ps.StartLifetime = 0.2f;
        return ps;
    }

    private static IReadOnlyList<ParticleSystem> Awake(ParticleSystem any) => ParticleFrameSystem.For(any.GameObject.Scene).Awake;

    [Fact]
    public void Resting_systems_are_not_visited_and_a_played_one_is_until_it_ends()
    {
        var resting = Enumerable.Range(0, 50).Select(i => OneShot($"rest{i}")).ToList();
        var played = OneShot("played");
        _host.Step();
        // The step gives the new systems their first frame; with nothing to play they must not
        // stay on the list.
        Assert.Empty(Awake(played));

        played.Play();
        // Play puts the system on the list at once, without waiting for a frame.
        Assert.Equal([played], Awake(played));
        _host.Step();
        Assert.True(played.IsAlive);
        Assert.Equal([played], Awake(played));

        // Duration 0.1 s, lifetime 0.2 s: everything is over well within half a second.
        _host.Step(25);
        Assert.False(played.IsAlive);
        Assert.Empty(Awake(played));
        Assert.All(resting, ps => Assert.True(ps.IsStopped));
    }

    [Fact]
    public void Play_on_awake_plays_on_the_first_frame_or_when_an_inactive_object_is_shown()
    {
        var shown = OneShot("shown", playOnAwake: true);
        var hiddenParent = new GameObject("hidden");
        hiddenParent.SetActive(false);
        var hidden = OneShot("hidden fx", playOnAwake: true, parent: hiddenParent);

        _host.Step();
        Assert.True(shown.IsPlaying);
        Assert.False(hidden.IsPlaying);

        hiddenParent.SetActive(true);
        // Showing the parent starts the effect within SetActive itself, before another frame runs.
        Assert.True(hidden.IsPlaying);
        _host.Step();
        Assert.Contains(hidden, Awake(hidden));
    }

    [Fact]
    public void Particles_emitted_while_hidden_move_on_once_shown()
    {
        var parent = new GameObject("parent");
        var ps = OneShot("fx", parent: parent);
        _host.Step();
        parent.SetActive(false);
        // Emit adds particles to a hidden system, but no frame ages them until it is shown.
        ps.Emit(3);
        _host.Step(3);
        Assert.Equal(3, ps.ParticleCount);

        parent.SetActive(true);
        // 0.4 s, twice the lifetime, so the particles die and the system leaves the list.
        _host.Step(20);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(Awake(ps));
    }

    [Fact]
    public void A_paused_system_keeps_its_particles_and_play_carries_on()
    {
        var ps = OneShot("fx");
        ps.Play();
        _host.Step();
        ps.Pause();
        var count = ps.ParticleCount;
        // 0.6 s is three lifetimes; particles that still aged while paused would be gone.
        _host.Step(30);
        Assert.Equal(count, ps.ParticleCount);

        ps.Play();
        _host.Step(30);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Destroying_systems_mid_play_leaves_the_others_stepping()
    {
        var systems = Enumerable.Range(0, 6).Select(i => OneShot($"fx{i}")).ToList();
        systems.ForEach(ps => ps.Play());
        _host.Step();
        // The first and a middle one, so removal must not skip or drop a neighbour in the list.
        EngineObject.Destroy(systems[0].GameObject);
        EngineObject.Destroy(systems[3].GameObject);
        _host.Step();

        var left = systems.Where((_, i) => i is not 0 and not 3).ToList();
        // Compared as sets, because the order of the list is not part of the promise.
        Assert.Equal(left.ToHashSet(), Awake(left[0]).ToHashSet());
        _host.Step(30);
        Assert.All(left, ps => Assert.False(ps.IsAlive));
        Assert.Empty(Awake(left[0]));
    }
}

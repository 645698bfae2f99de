/*
 * Covers a particle system's life: playing, stopping, pausing and clearing, the cap on particles
 * and the buffers behind it, seeds, motion, curves, child systems and copied settings. Burst
 * builds a repeatable effect that emits only at time zero and outlives a test unless the test
 * shortens it. Tests then change single settings, call Play and step the host in frames of 0.02 s.
 * Counts read straight after Play hold because a burst at time zero is emitted within that call.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A burst-only effect: nothing emitted over time, no gravity, long-lived particles.</summary>
    private static ParticleSystem Burst(int count, uint seed = 7, string name = "fx")
    {
        // The fixed seed makes runs repeatable, and speeds from 5 to 15 make particles differ from
        // each other.
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = 10f;
        ps.StartSpeed = new FloatRange(5f, 15f);
        ps.Shape = ParticleShape.Sphere;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = seed;
        return ps;
    }

    [Fact]
    public void Play_stop_and_clear_drive_the_playing_state()
    {
        var ps = Burst(20);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.True(ps.IsEmitting);
        Assert.Equal(20, ps.ParticleCount);

        ps.Stop();
        // Stopping ends emission only. The particles live for 10 s, so after five frames they are
        // still there and the system counts as alive though not playing.
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive);
        _host.Step(5);
        Assert.Equal(20, ps.ParticleCount);

        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // With no emission and no particles left, nothing remains to be done and the system is
        // stopped.
        Assert.True(ps.IsStopped);

        ps.Play();
        // Stops and clears in one call, so no particle lingers as after a plain Stop.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Playing_a_playing_system_does_not_restart_it_but_stop_then_play_does()
    {
        var ps = Burst(3);
        ps.Play();
        _host.Step(10);
        var time = ps.Time;

        ps.Play();
        // Play on a playing system changes nothing: the time runs on and no second burst comes.
        Assert.Equal(time, ps.Time);
        Assert.Equal(3, ps.ParticleCount);

        ps.Stop();
        ps.Play();
        Assert.Equal(0f, ps.Time);
        // The restart fires the burst again while the first three particles live on: 3 + 3 = 6.
        Assert.Equal(6, ps.ParticleCount);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 8)]
    [InlineData(5, 32)]
    public void The_maximum_caps_a_burst(int bonus, int expected)
    {
        // As the goal fountain does: 2 to the power of the bonus.
        var ps = Burst(100);
        // 1 << 0, 3 and 5 give 1, 8 and 32, all below the burst of 100, so the cap decides the
        // count.
        ps.MaxParticles = 1 << bonus;

        ps.Play();
        _host.Step(3);

        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Lowering_the_maximum_removes_the_excess_at_once()
    {
        var ps = Burst(50);
        ps.Play();

        ps.MaxParticles = 10;

        // No frame has run since, so the setter itself must drop the excess.
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(10, ps.Particles.Length);
    }

    [Fact]
    public void Raising_the_maximum_keeps_the_live_particles_and_makes_room_for_more()
    {
        var ps = Burst(8);
        ps.MaxParticles = 8;
        ps.Play();
        // Copied out, since the next lines make the system grow and the view could then show other
        // storage.
        var before = ps.Particles.ToArray();

        ps.MaxParticles = 2000;
        ps.Emit(100);

        // The 8 old particles come first and unchanged, followed by the 100 new ones.
        Assert.Equal(108, ps.ParticleCount);
        Assert.Equal(before, ps.Particles[..8].ToArray());
    }

    [Fact]
    public void A_system_whose_maximum_was_never_set_still_takes_the_default()
    {
        // Five more than the default allows, so the count shows the cap and not the size of the
        // burst.
        var ps = Burst(ParticleSystem.DefaultMaxParticles + 5);

        ps.Play();

        Assert.Equal(ParticleSystem.DefaultMaxParticles, ps.ParticleCount);
    }

    [Fact]
    public void A_destroyed_system_hands_its_buffer_to_the_next_one()
    {
        var first = Burst(30);
        first.MaxParticles = 30;
        first.Play();
        // Taken while the system is alive, because destroying it gives the buffer back.
        var buffer = first.Buffer;

        EngineObject.DestroyImmediate(first.GameObject);
        var second = Burst(30);
        // The same maximum asks for the same buffer length, so the returned one fits.
        second.MaxParticles = 30;
        second.Play();

        Assert.Equal(0, first.ParticleCount);
        Assert.Same(buffer, second.Buffer);
        Assert.Equal(30, second.ParticleCount);
    }

    /// <summary>
    /// Lengths round up to a power of two and start at 8, except that nothing asked gives an empty
    /// buffer.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 8)]
    [InlineData(8, 8)]
    [InlineData(40, 64)]
    [InlineData(1000, 1024)]
    public void Buffers_come_in_powers_of_two(int asked, int length) => Assert.Equal(length, ParticleBuffers.Rent(asked).Length);

    [Fact]
    public void A_returned_buffer_serves_requests_up_to_its_length_only()
    {
        var buffer = ParticleBuffers.Rent(40);
        ParticleBuffers.Return(buffer);

        // The returned buffer has 64 slots: too few for 100, but 33 rounds up to the same 64 and
        // gets it back.
        Assert.NotSame(buffer, ParticleBuffers.Rent(100));
        Assert.Same(buffer, ParticleBuffers.Rent(33));
    }

    [Fact]
    public void Every_start_speed_lies_in_the_range_and_the_range_is_used()
    {
        var ps = Burst(200);
        // Keeps the minimum of 5 and widens the range to 5 to 65.
        ps.StartSpeed = ps.StartSpeed with { Max = ps.StartSpeed.Min + 60f };

        ps.Play();

        // No frame has run and there is no gravity, so the length of the velocity is still the
        // start speed.
        var speeds = ps.Particles.ToArray().Select(p => p.Velocity.Length()).ToArray();
        Assert.All(speeds, s => Assert.InRange(s, 5f - 1e-3f, 65f + 1e-3f));
        // Guards against a constant speed, which would lie in the range as well; 200 draws over a
        // width of 60 spread much further than 40.
        Assert.True(speeds.Max() - speeds.Min() > 40f, "speeds should spread over the range");
    }

    [Fact]
    public void The_same_seed_gives_the_same_effect_and_another_seed_another()
    {
        var a = Burst(30, seed: 42, name: "a");
        var b = Burst(30, seed: 42, name: "b");
        var c = Burst(30, seed: 43, name: "c");
        // Gravity and 25 frames of motion make the comparison cover the simulation, not just the
        // first positions.
        a.Gravity = b.Gravity = c.Gravity = new Vector3(0, -9.8f, 0);

        a.Play();
        b.Play();
        c.Play();
        _host.Step(25);

        // Exact equality, with no tolerance: equal seeds and equal steps must give the same
        // floats.
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(a.Particles.ToArray().Select(p => p.Position), c.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void A_one_shot_plays_until_its_last_particle_dies()
    {
        var ps = Burst(5);
        // The particles die at 0.3 s and the cycle ends at 0.5 s. The checks at 0.2, 0.4 and 0.6 s
        // fall before, between and after the two.
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.3f;

        ps.Play();
        _host.StepSeconds(0.2f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);

        _host.StepSeconds(0.2f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "the cycle has not ended yet");

        _host.StepSeconds(0.2f);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Emission_rate_and_looping_bursts_keep_coming()
    {
        // Built by hand because it needs looping and a steady rate, which Burst turns off.
        var ps = new GameObject("smoke").AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.Duration = 0.5f;
        ps.RateOverTime = 20f;
        ps.Bursts = [new ParticleBurst(0.25f, 3)];
        ps.StartLifetime = 100f;

        ps.Play();
        // Two cycles of 0.5 s, with bursts at 0.25 and 0.75 s: 20 + 2 · 3 = 26. One less is
        // allowed for rounding in the summed frame times.
        _host.StepSeconds(1f);

        // 20 per second for a second, plus two cycles' bursts.
        Assert.InRange(ps.ParticleCount, 25, 26);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_object_and_local_ones_follow()
    {
        var world = Burst(4, name: "world");
        world.SimulationSpace = ParticleSimulationSpace.World;
        // With no speed of their own, the particles can only move by following the object.
        world.StartSpeed = 0f;
        var local = Burst(4, name: "local");
        local.StartSpeed = 0f;

        world.Play();
        local.Play();
        // Moved after the burst, so the particles were born near the origin. The margins of 2
        // units leave room for the emitting shape and the particle size.
        world.Transform.Position = new Vector3(100, 0, 0);
        local.Transform.Position = new Vector3(100, 0, 0);
        _host.Step(2);

        Assert.True(world.Renderer.Bounds.Max.X < 2f);
        Assert.True(local.Renderer.Bounds.Min.X > 98f);
    }

    [Fact]
    public void Gravity_pulls_in_world_space_whichever_way_the_object_is_turned()
    {
        var ps = Burst(1);
        ps.StartSpeed = 0f;
        ps.Shape = ParticleShape.Point;
        ps.Gravity = new Vector3(0, -10f, 0);
        // Turned upside down: gravity applied along the object's own axes would make the particle
        // rise.
        ps.Transform.LocalEulerAngles = new Vector3(0, 0, 180);

        ps.Play();
        _host.StepSeconds(1f);

        // A fall of one second at 10 units/s² covers ½ · 10 · 1² = 5 units; the limit of 4 leaves
        // room for the error of fixed steps.
        Assert.True(ps.Renderer.Bounds.Center.Y < -4f, $"fell to {ps.Renderer.Bounds.Center.Y}");
    }

    [Fact]
    public void Colour_and_size_follow_their_lifetime_curves()
    {
        var ps = Burst(1);
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = Color.White;
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, Color.Clear);
        ps.SizeOverLifetime = Curve.Linear(1f, 0f);

        ps.Play();
        // Half the lifetime: the size is 2 · 0.5 = 1 and the alpha is midway between 1 and 0.
        _host.StepSeconds(0.5f);

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Fact]
    public void Play_and_stop_reach_the_systems_of_child_objects()
    {
        var parent = Burst(2, name: "parent");
        var child = Burst(3, name: "child");
        child.Transform.SetParent(parent.Transform);

        parent.Play();
        Assert.True(child.IsPlaying);

        parent.Stop();
        Assert.False(child.IsPlaying);

        // The child was stopped just before, so it would play now only if the call had reached it.
        parent.Play(withChildren: false);
        Assert.True(parent.IsPlaying);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Deactivating_clears_and_play_on_awake_plays_when_active()
    {
        var ps = Burst(4);
        // Set after the component was added, and still in time, because it is read on the first
        // frame.
        ps.PlayOnAwake = true;
        Assert.False(ps.IsPlaying);

        _host.Step();
        Assert.True(ps.IsPlaying);

        ps.GameObject.SetActive(false);
        // Hiding acts at once and drops the particles, unlike Pause, which keeps them.
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        // Play on an inactive object has no effect.
        ps.Play();
        Assert.False(ps.IsPlaying);

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_carries_on()
    {
        var ps = Burst(3);
        ps.Play();
        _host.Step(5);
        var before = ps.Particles.ToArray();

        // A paused system is neither playing nor stopped; its particles keep position and age
        // exactly.
        ps.Pause();
        _host.Step(5);
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        Assert.Equal(before, ps.Particles.ToArray());

        ps.Play();
        Assert.True(ps.IsPlaying);
        _host.Step();
        Assert.NotEqual(before, ps.Particles.ToArray());
    }

    [Fact]
    public void The_renderer_has_material_slots_for_theme_dressing()
    {
        var ps = Burst(1);
        var grass = new Material("grass", Color.Green);
        ps.Renderer.Kind = ParticleKind.Mesh;
        ps.Renderer.Materials = [new Material("default")];

        // Reading gives a copy of the slots, so the changed array has to be assigned back to take
        // effect.
        var slots = ps.Renderer.Materials;
        slots[0] = grass;
        ps.Renderer.Materials = slots;

        Assert.Same(grass, ps.Renderer.SharedMaterial);
        // The renderer is a component of the same object, so code that only has the object can
        // find it.
        Assert.Same(ps.Renderer, ps.GetComponent<ParticleSystemRenderer>());
    }

    [Fact]
    public void A_copy_of_the_settings_plays_the_same_effect()
    {
        var template = Burst(12, seed: 9, name: "template");
        template.Gravity = new Vector3(0, -3, 0);
        template.Renderer.Kind = ParticleKind.Star;
        template.Renderer.Materials = [new Material("shiny")];
        var copy = new GameObject("copy").AddComponent<ParticleSystem>();

        // Carries over the seed and the renderer's kind and materials too. Without the seed the
        // particle arrays could not match exactly.
        copy.CopySettingsFrom(template);
        template.Play();
        copy.Play();
        _host.Step(10);

        Assert.Equal(ParticleKind.Star, copy.Renderer.Kind);
        Assert.Equal("shiny", copy.Renderer.SharedMaterial?.Name);
        Assert.Equal(template.Particles.ToArray(), copy.Particles.ToArray());
    }
}

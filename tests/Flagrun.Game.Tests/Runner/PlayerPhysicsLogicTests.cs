/*
 * Checks the runner's jump, jet, leap, fall and landing rules on a bare physics body, without a
 * stage or goal. Most tests take a LogicDriver from Airborne, call its Logic between steps, then
 * advance the host, because velocity changes requested by Jump or Leap reach the body only in the
 * next step. Expected speeds therefore include one step of gravity, plus the jet where it is on.
 * The driver also records the step count, the jet acceleration of each step, and the steps of the
 * apex and of the empty fuel, which stays at -1 until that event occurs.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;
using static Flagrun.Game.Tests.Runner.RunnerFixture;

namespace Flagrun.Game.Tests.Runner;

public sealed class PlayerPhysicsLogicTests : IDisposable
{
    /// <summary>
    /// Magnitude of gravity; up is positive, so a step of free flight changes the vertical speed by
    /// -G * Dt.
    /// </summary>
    private const float G = 150f;

    // While the jet is on before the apex it gives +0.8 g, so the net vertical acceleration is -0.2 g.
    private const float NetJetting = -0.2f * G;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A runner in the air (not standing), moving at <paramref name="velocity"/>, driven every step.</summary>
    private LogicDriver Airborne(Vector3 velocity)
    {
        var body = RunnerBody(new Vector3(0, 100, 0));
        body.Velocity = velocity;
        var driver = body.GameObject.AddComponent<LogicDriver>();
        driver.Body = body;
        // Despite its name, isLanding is true while the runner stands: Fall needs it set, and Land
        // refuses when it is.
        driver.Logic.isLanding = false;
        return driver;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    [InlineData(-90f)]
    [InlineData(12f)]
    public void A_jump_sets_the_rise_to_the_jump_speed_whatever_the_vertical_speed_before(float before)
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, before, 0));
        _host.Step();

        // Jump returns the number of the jump, 1 or 2, or -1 when refused. JumpReserves counts
        // jumps requested but not yet applied, so it drops back to 0 after the step.
        Assert.Equal(1, driver.Logic.Jump(driver.Body));
        Assert.Equal(1, driver.Logic.JumpReserves);
        _host.Step();

        // 25 from the velocity change, then one step of gravity plus jet.
        Assert.Equal(Consts.PLAYER_SPEED_JUMP + (NetJetting * Dt), driver.Body.Velocity.Y, 3);
        Assert.Equal(0, driver.Logic.JumpReserves);
        Assert.False(driver.Logic.isFalling);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-80f)]
    public void The_jet_holds_until_the_apex_and_runs_out_eleven_steps_after_the_apex_step(float before)
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, before, 0));
        _host.Step();
        driver.Logic.Jump(driver.Body);
        var jumpStep = driver.Steps;

        _host.Step(80);

        // A jump begun while falling is not taken for an apex at once: the apex is that of the new rise.
        var riseSteps = driver.ApexStep - jumpStep;
        // The rise loses 30 per second from a speed of 25, so it lasts about 0.83 s; the range
        // leaves room for where the step boundaries fall.
        Assert.InRange(riseSteps, 40, 44);
        for (var step = jumpStep + 1; step < driver.ApexStep; step++)
        {
            // Steps are counted from 1 and the list from 0, hence the index step - 1. Until the
            // apex the jet must stay at its full 0.8 * 150 = 120.
            Assert.Equal(0.8f * G, driver.JetAccelerations[step - 1], 3);
        }

        Assert.Equal(driver.ApexStep + 11, driver.FuelEmptyStep);
        Assert.False(driver.Logic.isJetting);
        Assert.False(driver.Logic.isFalling);
        Assert.Equal(0f, driver.Logic.jetAccelerationY);
    }

    [Fact]
    public void The_jet_never_fades_before_the_apex_however_long_it_is_held()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        driver.Logic.Jump(driver.Body);

        _host.Step(30);

        Assert.True(driver.Body.Velocity.Y > 0);
        // The jump comes before the first step, so every recorded entry belongs to the jet and the
        // whole list can be checked.
        Assert.All(driver.JetAccelerations, a => Assert.Equal(0.8f * G, a, 3));
        // Thirty steps end short of the apex, which takes at least 40, so the fuel cannot have run
        // out yet.
        Assert.Equal(-1, driver.FuelEmptyStep);
    }

    [Fact]
    public void A_third_jump_is_refused_and_a_trampoline_gives_both_back()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        var logic = driver.Logic;

        Assert.Equal(1, logic.Jump(driver.Body));
        _host.Step(3);
        Assert.Equal(2, logic.Jump(driver.Body));
        _host.Step(3);
        // With the jet cut, gravity alone acts in the next step, so any speed added by the refused
        // jump would show.
        logic.EndJet();
        var velocityBefore = driver.Body.Velocity;

        Assert.Equal(-1, logic.Jump(driver.Body));
        Assert.Equal(2, logic.jumpsCount);
        Assert.False(logic.isJetting);
        Assert.Equal(0, logic.JumpReserves);
        _host.Step();
        Assert.Equal(velocityBefore.Y - (G * Dt), driver.Body.Velocity.Y, 3);

        // The leap resets the jump count at once, so both jumps are available again without a step
        // in between.
        logic.Leap(driver.Body, 0);
        Assert.Equal(0, logic.jumpsCount);
        Assert.Equal(1, logic.Jump(driver.Body));
        Assert.Equal(2, logic.Jump(driver.Body));
        Assert.Equal(-1, logic.Jump(driver.Body));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-60f, 0f)]
    [InlineData(-20f, 30f)]
    [InlineData(10f, -45f)]
    public void A_leap_throws_along_the_trampoline_with_the_vertical_correction_only(float before, float rot)
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, before, 0));
        _host.Step();
        var v = driver.Body.Velocity;
        // Set by hand so that the leap has a jet to cut; the expected vertical speed below
        // contains gravity but no jet.
        driver.Logic.isJetting = true;

        driver.Logic.Leap(driver.Body, rot);
        _host.Step();

        var radians = rot * MathF.PI / 180f;
        // The missing vertical speed s is applied along the tilted up direction (-sin, cos). At 0
        // degrees the vertical speed becomes exactly the leap speed; at 30 degrees half of s is
        // taken from the forward speed. The existing forward speed is not cancelled.
        var s = Consts.PLAYER_SPEED_LEAP - v.Y;
        var expectedX = v.X - (MathF.Sin(radians) * s);
        var expectedY = v.Y + (MathF.Cos(radians) * s) - (G * Dt);
        Assert.Equal(expectedY, driver.Body.Velocity.Y, 2);
        Assert.Equal(expectedX, driver.Body.Velocity.X, 2);
        Assert.False(driver.Logic.isJetting);
        Assert.False(driver.Logic.isLanding);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-40f)]
    public void Two_jumps_between_the_same_two_steps_both_correct_the_same_reading(float before)
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, before, 0));
        _host.Step();
        var v = driver.Body.Velocity.Y;

        Assert.Equal(1, driver.Logic.Jump(driver.Body));
        Assert.Equal(2, driver.Logic.Jump(driver.Body));
        _host.Step();

        // The first jump has not reached the body when the second reads its speed, so the
        // correction 25 - v is added twice and gives 50 - v. A reading of -40 would give 90,
        // before gravity and jet.
        Assert.Equal(v + (2 * (Consts.PLAYER_SPEED_JUMP - v)) + (NetJetting * Dt), driver.Body.Velocity.Y, 2);
        Assert.Equal(0, driver.Logic.JumpReserves);
    }

    [Fact]
    public void Landing_is_refused_while_standing_before_the_jump_is_applied_and_in_the_take_off_window()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        var logic = driver.Logic;
        logic.isLanding = true;
        Assert.False(logic.Land());

        logic.Jump(driver.Body);
        Assert.False(logic.Land());
        Assert.True(logic.GetIsJumpTakingOff());

        // The loop covers all but the last step of the take-off window; the single step after it
        // closes the window, and only then may the runner land.
        for (var step = 1; step < Consts.PLAYER_JUMP_TAKE_OFF_FRAMES; step++)
        {
            _host.Step();
            Assert.False(logic.Land());
        }

        _host.Step();
        Assert.False(logic.GetIsJumpTakingOff());
        Assert.True(logic.Land());
        Assert.True(logic.isLanding);
        Assert.Equal(0, logic.jumpsCount);
        Assert.False(logic.isJetting);
        Assert.Equal(0f, logic.jetAccelerationY);
    }

    [Fact]
    public void Stepping_off_a_floor_before_any_jump_lands_on_the_next_floor_at_once()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        var logic = driver.Logic;
        logic.isLanding = true;

        Assert.True(logic.Fall());
        Assert.True(logic.isFalling);
        Assert.False(logic.isJetting);
        // Fall succeeds only from standing, so a second call in the air is refused.
        Assert.False(logic.Fall());
        _host.Step();

        // No take-off to protect: the window is closed until a jump opens it.
        Assert.True(logic.Land());
    }

    [Fact]
    public void A_fall_off_a_floor_brings_no_jet_decay_or_fuel_event()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        driver.Logic.isLanding = true;
        driver.Logic.Fall();

        _host.Step(30);

        // Fuel is a matter of the jet, which a plain fall never starts, so thirty steps bring no
        // event and gravity alone sets the speed.
        Assert.Equal(-1, driver.FuelEmptyStep);
        Assert.True(driver.Logic.isFalling);
        Assert.Equal(-G * Dt * 30, driver.Body.Velocity.Y, 1);
    }

    [Fact]
    public void Ending_the_jet_leaves_a_ballistic_flight()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, 0, 0));
        driver.Logic.Jump(driver.Body);
        _host.Step(5);
        driver.Logic.EndJet();
        var v = driver.Body.Velocity.Y;

        _host.Step(10);

        Assert.Equal(v - (G * Dt * 10), driver.Body.Velocity.Y, 2);
        Assert.False(driver.Logic.isJetting);
        // Cutting the jet by hand is not running out of fuel, so the event must not be recorded.
        Assert.Equal(-1, driver.FuelEmptyStep);
    }

    /// <summary>
    /// The push is PLAYER_SPEED_FORWARD * Dt = 0.6 per step and does not shrink with the gap: 29
    /// gains as much as 0. From 30 on there is no push, and 55 stays 55.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6f)]
    [InlineData(29f, 0.6f)]
    [InlineData(30f, 0f)]
    [InlineData(55f, 0f)]
    public void The_drive_pushes_a_slow_runner_forward_and_never_slows_a_fast_one(float before, float gain)
    {
        var body = RunnerBody(new Vector3(0, 100, 0));
        body.UseGravity = false;
        body.Velocity = new Vector3(before, 0, 0);
        body.GameObject.AddComponent<LogicDriver>().Body = body;

        _host.Step();

        Assert.Equal(before + gain, body.Velocity.X, 3);
    }

    [Fact]
    public void The_run_starts_at_cruising_speed()
    {
        var body = RunnerBody(new Vector3(0, 100, 0));
        body.UseGravity = false;
        // No driver is attached, so the speed after the step comes from this one call.
        new PlayerPhysicsLogic().StartGame(body);

        _host.Step();

        Assert.Equal(Consts.PLAYER_SPEED_FORWARD, body.Velocity.X, 3);
    }

    [Fact]
    public void After_the_goal_approach_only_the_drive_runs()
    {
        var driver = Airborne(new Vector3(10, 0, 0));
        driver.Logic.Finish();
        driver.Logic.Jump(driver.Body);
        var steps = driver.Steps;

        _host.Step();

        Assert.Equal(10 + (Consts.PLAYER_SPEED_FORWARD * Dt), driver.Body.Velocity.X, 3);
        Assert.Equal(-G * Dt, driver.Body.Velocity.Y, 3);
        // After Finish the jump is still accepted but not applied: it stays in reserve, and the
        // vertical speed shows gravity alone.
        Assert.Equal(1, driver.Logic.JumpReserves);
        // The expected value is computed from the constant, so the check holds for any length of
        // the take-off window.
        Assert.True(driver.Logic.GetIsJumpTakingOff() == (driver.Steps - steps < Consts.PLAYER_JUMP_TAKE_OFF_FRAMES));
    }

    [Fact]
    public void A_restart_puts_the_runner_on_the_point_grounded()
    {
        var driver = Airborne(new Vector3(Consts.PLAYER_SPEED_FORWARD, -30, 0));
        driver.Logic.Jump(driver.Body);
        _host.Step(3);

        driver.Logic.Restart(driver.Body, new Vector3(40, 8, 0));

        // Read without a step, because the restart must move the body and reset the state
        // immediately.
        Assert.Equal(new Vector3(40, 8, 0), driver.Body.Position);
        Assert.True(driver.Logic.isLanding);
        Assert.False(driver.Logic.isJetting);
        Assert.Equal(0, driver.Logic.jumpsCount);
        Assert.Equal(0f, driver.Logic.jetAccelerationY);
    }

    [Fact]
    public void Dying_cuts_the_jet_and_keeps_standing_as_it_was()
    {
        // No body or host step is involved; Dead works on the flags alone. Unlike Land and
        // Restart, it must not turn isLanding on.
        var logic = new PlayerPhysicsLogic { isLanding = false, isJetting = true, isFalling = true, jetAccelerationY = 90 };

        logic.Dead();

        Assert.False(logic.isJetting);
        Assert.False(logic.isFalling);
        Assert.False(logic.isLanding);
        Assert.Equal(0f, logic.jetAccelerationY);
    }

    /// <summary>
    /// The limit of -15 is inclusive: -15 counts as fallen out, -14.99 does not.
    /// </summary>
    [Theory]
    [InlineData(-15f, true)]
    [InlineData(-14.99f, false)]
    [InlineData(-40f, true)]
    [InlineData(3f, false)]
    public void At_or_below_the_bottom_of_the_stage_is_fallen_out(float y, bool fallen)
    {
        var body = RunnerBody(new Vector3(0, y, 0));
        body.UseGravity = false;
        var logic = new PlayerPhysicsLogic();

        Assert.Equal(fallen, logic.CheckIsInHell(body));
        _host.Step();
        // Without gravity the height is unchanged after the step, so the answer must be the same
        // as before.
        Assert.Equal(fallen, logic.CheckIsInHell(body));
    }
}

// Over 450 lines: emission, shapes and the over-life curves read and write one particle buffer in one pass.
using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU once a frame (after LateUpdate) in a preallocated array of
/// <see cref="MaxParticles"/>: no allocation while it runs. A cycle lasts <see cref="Duration"/> seconds:
/// particles are emitted at <see cref="RateOverTime"/> per second plus <see cref="Bursts"/>; a looping system
/// starts the next cycle, a one-shot stops emitting and stops playing once its last particle has died.
/// <para>
/// <see cref="Play"/>, <see cref="Stop"/> and <see cref="Clear"/> act on the systems of child objects too
/// unless told otherwise, so an effect made of several systems starts as one. Deactivating the object
/// stops and clears it; with <see cref="PlayOnAwake"/> it plays whenever its object becomes active.
/// </para>
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Family = [];
    private static uint _autoSeed = 0x9E3779B9u;

    // Taken from the shared buffers when the cap is set (templates set it as they build), else at the first emission.
    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = DefaultMaxParticles;
    private ParticleBurst[] _bursts = [];
    private bool _playing;
    private bool _emitting;
    private bool _paused;
    private float _time;
    private float _emitAccumulator;
    private uint _random = 1;
    private bool _seeded;
    private bool _awakeHandled;

    public const int DefaultMaxParticles = 1000;

    // ----- Main settings

    /// <summary>Seconds per cycle.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    /// <summary>Plays when the object becomes active (first at the frame after it is created).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Live particles at most; emission beyond it is dropped. Lowering it removes the excess.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            EnsureBuffer();
            _count = Math.Min(_count, _maxParticles);
        }
    }

    /// <summary>Seconds each particle lives.</summary>
    public FloatRange StartLifetime { get; set; } = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 5f;

    /// <summary>World units across.</summary>
    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle starts at a random mix of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorTo { get; set; }

    /// <summary>Start colour multiplied by this over each particle's life (0 to 1); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Start size multiplied by this over each particle's life (0 to 1); null keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Acceleration in world units per second², in world space.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Speed lost per second as an exponential decay rate (0: none).</summary>
    public float Drag { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    // ----- Emission

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>A copy of the bursts of each cycle; assigning stores a copy.</summary>
    public ParticleBurst[] Bursts
    {
        get => [.. _bursts];
        set => _bursts = value is null ? [] : [.. value];
    }

    // ----- Shape

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc.</summary>
    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees (0: straight up).</summary>
    public float ShapeAngle { get; set; } = 25f;

    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    // ----- Randomness

    /// <summary>Each play draws a new seed; turn off and set <see cref="RandomSeed"/> for a repeatable effect.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    public uint RandomSeed { get; set; }

    // ----- State

    /// <summary>The renderer on the same object (added with the system).</summary>
    public ParticleSystemRenderer Renderer => GetComponent<ParticleSystemRenderer>() ?? GameObject.AddComponent<ParticleSystemRenderer>();

    /// <summary>Played and neither stopped nor finished (a one-shot stays playing until its last particle dies).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    public bool IsStopped => !_playing && !_paused && _count == 0;

    public bool IsEmitting => _playing && _emitting && !_paused;

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, for drawing; valid until the next frame step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Where the frame system keeps this system among those it steps; -1 while it rests.</summary>
    internal int AwakeSlot { get; set; } = -1;

    /// <summary>Playing, paused or showing particles: the frame system keeps stepping it (an inactive object's
    /// system is stopped and cleared, so it rests).</summary>
    internal bool NeedsFrames => (_playing || _paused || _count > 0) && GameObject.ActiveInHierarchy;

    /// <summary>The whole buffer, live particles first (tests check that buffers pass between systems).</summary>
    internal Particle[] Buffer => _particles;

    public void Play(bool withChildren = true)
    {
        ForFamily(withChildren, static ps => ps.PlaySelf());
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        ForFamily(withChildren, behavior == ParticleStopBehavior.StopEmittingAndClear ? static ps => ps.StopSelf(true) : static ps => ps.StopSelf(false));
    }

    /// <summary>Freezes particles and time; <see cref="Play"/> carries on.</summary>
    public void Pause(bool withChildren = true)
    {
        ForFamily(withChildren, static ps => ps._paused = ps._playing || ps._count > 0);
    }

    /// <summary>Removes every live particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true)
    {
        ForFamily(withChildren, static ps => ps._count = 0);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (up to the maximum).</summary>
    public void Emit(int count)
    {
        if (!_seeded)
        {
            Reseed();
        }

        EmitMany(count);
        if (_count > 0)
        {
            ParticleFrameSystem.For(GameObject.Scene).Wake(this);
        }
    }

    /// <summary>Advances this system alone by <paramref name="deltaTime"/> seconds (the frame system calls it).</summary>
    public void Simulate(float deltaTime)
    {
        if (_paused || deltaTime <= 0 || (!_playing && _count == 0))
        {
            return;
        }

        UpdateParticles(deltaTime);
        if (_playing && _emitting)
        {
            Advance(deltaTime);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    /// <summary>Copies every setting (not the live particles) and the renderer's kind, mesh and slots.</summary>
    public void CopySettingsFrom(ParticleSystem other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Duration = other.Duration;
        Loop = other.Loop;
        PlayOnAwake = other.PlayOnAwake;
        MaxParticles = other.MaxParticles;
        StartLifetime = other.StartLifetime;
        StartSpeed = other.StartSpeed;
        StartSize = other.StartSize;
        StartRotation = other.StartRotation;
        AngularVelocity = other.AngularVelocity;
        StartColor = other.StartColor;
        StartColorTo = other.StartColorTo;
        ColorOverLifetime = other.ColorOverLifetime;
        SizeOverLifetime = other.SizeOverLifetime;
        Gravity = other.Gravity;
        Drag = other.Drag;
        SimulationSpace = other.SimulationSpace;
        RateOverTime = other.RateOverTime;
        _bursts = [.. other._bursts];
        Shape = other.Shape;
        ShapeRadius = other.ShapeRadius;
        ShapeAngle = other.ShapeAngle;
        ShapeBoxSize = other.ShapeBoxSize;
        UseAutoRandomSeed = other.UseAutoRandomSeed;
        RandomSeed = other.RandomSeed;
        var mine = Renderer;
        var theirs = other.Renderer;
        mine.Kind = theirs.Kind;
        mine.Additive = theirs.Additive;
        mine.Mesh = theirs.Mesh;
        mine.Materials = theirs.Materials;
        mine.Enabled = theirs.Enabled;
    }

    internal override void OnAttached()
    {
        if (GetComponent<ParticleSystemRenderer>() is null)
        {
            GameObject.AddComponent<ParticleSystemRenderer>();
        }

        ParticleFrameSystem.For(GameObject.Scene).Add(this);
    }

    internal override void OnRemoved()
    {
        // An unloading scene drops its frame system whole.
        if (!GameObject.Scene.IsUnloading)
        {
            ParticleFrameSystem.For(GameObject.Scene).Remove(this);
        }

        // The next scene's systems take the buffer up again.
        _count = 0;
        ParticleBuffers.Return(_particles);
        _particles = [];
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        // Particles emitted while hidden go on when shown; the frame system lets a resting system go again.
        ParticleFrameSystem.For(GameObject.Scene).Wake(this);
        if (!active)
        {
            StopSelf(clear: true);
            return;
        }

        _awakeHandled = true;
        if (PlayOnAwake)
        {
            PlaySelf();
        }
    }

    /// <summary>The frame system's first look at a system created active: play on awake then.</summary>
    internal void FirstFrameCheck()
    {
        if (_awakeHandled || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        _awakeHandled = true;
        if (PlayOnAwake && !_playing)
        {
            PlaySelf();
        }
    }

    private void ForFamily(bool withChildren, Action<ParticleSystem> act)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!withChildren)
        {
            act(this);
            return;
        }

        Family.Clear();
        GameObject.GetComponentsInChildren(Family, includeInactive: true);
        foreach (var ps in Family)
        {
            act(ps);
        }

        Family.Clear();
    }

    private void PlaySelf()
    {
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        _awakeHandled = true;
        ParticleFrameSystem.For(GameObject.Scene).Wake(this);
        if (_paused)
        {
            _paused = false;
            return;
        }

        if (_playing)
        {
            return;
        }

        _playing = true;
        _emitting = true;
        _time = 0;
        _emitAccumulator = 0;
        Reseed();

        // Bursts at the very start of a cycle go out with the play itself.
        EmitStartBursts();
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        _time = 0;
        if (clear)
        {
            _count = 0;
        }
    }

    private void Reseed()
    {
        var seed = UseAutoRandomSeed ? NextAutoSeed() : RandomSeed;

        // xorshift needs a non-zero state; mix so nearby seeds diverge at once.
        var s = (seed ^ 0xA5A5A5A5u) * 0x9E3779B1u;
        _random = s == 0 ? 0x6D2B79F5u : s;
        _seeded = true;
    }

    private static uint NextAutoSeed()
    {
        _autoSeed = (_autoSeed * 1664525u) + 1013904223u;
        return _autoSeed;
    }

    private float NextFloat()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Pick(FloatRange range) => range.Min == range.Max ? range.Min : range.Lerp(NextFloat());

    /// <summary>Emission for <paramref name="deltaTime"/> of cycle time, wrapping loops and ending one-shots.</summary>
    private void Advance(float deltaTime)
    {
        var duration = MathF.Max(Duration, 1e-3f);
        var remaining = deltaTime;

        // A frame longer than several cycles emits at most a few of them; the rest would be overwritten anyway.
        for (var guard = 0; remaining > 0 && guard < 4; guard++)
        {
            var from = _time;
            var to = MathF.Min(duration, from + remaining);
            remaining -= to - from;
            EmitRate(to - from);
            EmitBursts(from, to);
            _time = to;
            if (to < duration)
            {
                return;
            }

            if (!Loop)
            {
                _emitting = false;
                return;
            }

            _time = 0;
            EmitStartBursts();
        }
    }

    private void EmitRate(float seconds)
    {
        if (RateOverTime <= 0)
        {
            return;
        }

        _emitAccumulator += RateOverTime * seconds;
        var n = (int)_emitAccumulator;
        _emitAccumulator -= n;
        EmitMany(n);
    }

    /// <summary>Bursts due at the start of a cycle (time 0 or earlier).</summary>
    private void EmitStartBursts()
    {
        foreach (var burst in _bursts)
        {
            if (burst.Time <= 0)
            {
                EmitMany(burst.Count);
            }
        }
    }

    /// <summary>Bursts with from &lt; time ≤ to, later in the cycle.</summary>
    private void EmitBursts(float from, float to)
    {
        foreach (var burst in _bursts)
        {
            if (burst.Time > 0 && burst.Time > from && burst.Time <= to)
            {
                EmitMany(burst.Count);
            }
        }
    }

    private void EmitMany(int count)
    {
        EnsureBuffer();
        for (var i = 0; i < count && _count < _maxParticles; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Room for <see cref="MaxParticles"/>: a buffer only ever grows, keeping the live particles.</summary>
    private void EnsureBuffer()
    {
        if (_maxParticles <= _particles.Length)
        {
            return;
        }

        var grown = ParticleBuffers.Rent(_maxParticles);
        Array.Copy(_particles, grown, _count);
        ParticleBuffers.Return(_particles);
        _particles = grown;
    }

    private void EmitOne()
    {
        ShapeSample(out var position, out var direction);
        var speed = Pick(StartSpeed);
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }

        var size = Pick(StartSize);
        var color = StartColorTo is { } other ? Color.Lerp(StartColor, other, NextFloat()) : StartColor;
        ref var p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, Pick(StartLifetime));
        p.StartSize = size;
        p.Size = size * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
        p.StartColor = color;
        p.Color = ColorOverLifetime is { } g ? color * g.Evaluate(0f) : color;
        p.Rotation = Pick(StartRotation);
        p.AngularVelocity = Pick(AngularVelocity);
    }

    private void ShapeSample(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnitVector();
                position = direction * (ShapeRadius * MathF.Cbrt(NextFloat()));
                break;
            case ParticleShape.Cone:
                {
                    var angle = Math.Clamp(ShapeAngle, 0f, 90f) * MathF.PI / 180f;
                    var cosTheta = 1f - (NextFloat() * (1f - MathF.Cos(angle)));
                    var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
                    var phi = NextFloat() * 2f * MathF.PI;
                    direction = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
                    var r = ShapeRadius * MathF.Sqrt(NextFloat());
                    var a = NextFloat() * 2f * MathF.PI;
                    position = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
                    break;
                }

            case ParticleShape.Box:
                position = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f) * ShapeBoxSize;
                direction = Vector3.UnitY;
                break;
            default:
                position = Vector3.Zero;
                direction = RandomUnitVector();
                break;
        }
    }

    private Vector3 RandomUnitVector()
    {
        var z = (NextFloat() * 2f) - 1f;
        var phi = NextFloat() * 2f * MathF.PI;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private void UpdateParticles(float deltaTime)
    {
        var gravity = SimulationSpace == ParticleSimulationSpace.Local
            ? Vector3.Transform(Gravity, Quaternion.Conjugate(Transform.Rotation))
            : Gravity;
        var damping = Drag > 0 ? MathF.Exp(-Drag * deltaTime) : 1f;
        var colorCurve = ColorOverLifetime;
        var sizeCurve = SizeOverLifetime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to drawing; fill the hole with the last particle.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + (gravity * deltaTime)) * damping;
            p.Position += p.Velocity * deltaTime;
            p.Rotation += p.AngularVelocity * deltaTime;
            var t = p.Age / p.Lifetime;
            p.Color = colorCurve is null ? p.StartColor : p.StartColor * colorCurve.Evaluate(t);
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(t);
            i++;
        }
    }
}

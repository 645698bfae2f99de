namespace Flagrun.Engine.Rendering;

/// <summary>
/// Steps the particle systems of a scene once a frame. Only systems that are playing, still showing particles or
/// not yet past their first frame are visited: a stage holds hundreds of effects that rest most of the time.
/// </summary>
internal sealed class ParticleFrameSystem : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = [];

    // Systems added since the last frame, in the order they came: their first look may play them on awake, and
    // each play draws the next automatic seed, so the order must be the order they were made in.
    private readonly List<ParticleSystem> _pending = [];

    private readonly List<ParticleSystem> _awake = [];

    public static ParticleFrameSystem For(Scene scene) => scene.GetOrAddSystem(_ => new ParticleFrameSystem());

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    /// <summary>The systems the next frame will step (playing, paused or still showing particles).</summary>
    internal IReadOnlyList<ParticleSystem> Awake => _awake;

    public void Add(ParticleSystem ps)
    {
        _systems.Add(ps);
        _pending.Add(ps);
    }

    public void Remove(ParticleSystem ps)
    {
        _systems.Remove(ps);
        _pending.Remove(ps);
        Sleep(ps);
    }

    /// <summary>Puts a system in the frame's round; called when it starts playing or emits.</summary>
    public void Wake(ParticleSystem ps)
    {
        if (ps.AwakeSlot < 0)
        {
            ps.AwakeSlot = _awake.Count;
            _awake.Add(ps);
        }
    }

    public void FrameStep(float deltaTime)
    {
        if (_pending.Count > 0)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var ps = _pending[i];
                if (ps.GameObject.ActiveInHierarchy)
                {
                    // A system made on an inactive object has its first look when the object is shown.
                    ps.FirstFrameCheck();
                    Wake(ps);
                }
            }

            _pending.Clear();
        }

        // Backwards, so a system put to sleep hands its slot to one already stepped.
        for (var i = _awake.Count - 1; i >= 0; i--)
        {
            if (i >= _awake.Count)
            {
                continue;
            }

            var ps = _awake[i];
            if (ps.GameObject.ActiveInHierarchy)
            {
                ps.Simulate(deltaTime);
            }

            if (!ps.NeedsFrames)
            {
                Sleep(ps);
            }
        }
    }

    private void Sleep(ParticleSystem ps)
    {
        var slot = ps.AwakeSlot;
        if (slot < 0)
        {
            return;
        }

        var last = _awake.Count - 1;
        if (slot != last)
        {
            var moved = _awake[last];
            _awake[slot] = moved;
            moved.AwakeSlot = slot;
        }

        _awake.RemoveAt(last);
        ps.AwakeSlot = -1;
    }
}

namespace Flagrun.Engine.Rendering;

/// <summary>Steps every particle system of a scene once a frame; systems on inactive objects rest.</summary>
internal sealed class ParticleFrameSystem : IFrameSystem
{
    private readonly List<ParticleSystem> _systems = [];

    public static ParticleFrameSystem For(Scene scene) => scene.GetOrAddSystem(_ => new ParticleFrameSystem());

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    public void Add(ParticleSystem ps) => _systems.Add(ps);

    public void Remove(ParticleSystem ps) => _systems.Remove(ps);

    public void FrameStep(float deltaTime)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            var ps = _systems[i];
            if (!ps.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            ps.FirstFrameCheck();
            ps.Simulate(deltaTime);
        }
    }
}

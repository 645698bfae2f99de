/*
 * Keeps a scene's animators in a list that Add and Remove maintain, and FrameStep evaluates them
 * in list order.
 */
namespace Flagrun.Engine.Rendering;

/// <summary>Evaluates every active, enabled animator of a scene once a frame.</summary>
internal sealed class AnimatorFrameSystem : IFrameSystem
{
    private readonly List<Animator> _animators = [];

    public static AnimatorFrameSystem For(Scene scene) => scene.GetOrAddSystem(_ => new AnimatorFrameSystem());

    public void Add(Animator a) => _animators.Add(a);

    public void Remove(Animator a) => _animators.Remove(a);

    public void FrameStep(float deltaTime)
    {
        // Count is read again on each pass, so an animator added during an Evaluate call is still
        // stepped this frame.
        for (var i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a.Enabled && a.GameObject.ActiveInHierarchy)
            {
                a.Evaluate(deltaTime);
            }
        }
    }
}

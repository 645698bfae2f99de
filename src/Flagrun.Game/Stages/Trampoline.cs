using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Stages;

/// <summary>Throws the runner once along its own up direction; the throw itself is the runner's.</summary>
public class Trampoline : Behaviour
{
    public const string TRAMPOLINE_ANIM_STATE_EXPAND = "Expand";

    public BoxCollider? boxCollider;
    public Animator? animator;

    public void Expand()
    {
        // Each trampoline throws once.
        if (boxCollider)
        {
            boxCollider!.Enabled = false;
        }

        if (animator)
        {
            animator!.SetTrigger(TRAMPOLINE_ANIM_STATE_EXPAND);
        }
    }
}

/*
 * Re-raises the clicks of two child arrows as separate forward and backward events, wired in
 * Awake, with a missing child or component leaving its direction silent.
 */
using Flagrun.Engine;

namespace Flagrun.Game.WorldMap;

/// <summary>The pair of map arrows: child 0 points forward along the route, child 1 backward.</summary>
public class SelectArrows : Behaviour
{
    public SelectArrow? forwardArrow;
    public SelectArrow? backwardArrow;

    public event Action OnForwardClicked = delegate { };

    public event Action OnBackwardClicked = delegate { };

    protected override void Awake()
    {
        if (Transform.ChildCount > 0)
        {
            forwardArrow = Transform.GetChild(0).GetComponent<SelectArrow>();
            if (forwardArrow is not null)
            {
                // The lambda reads the event at click time, so handlers added after Awake are
                // called too.
                forwardArrow.OnClicked += () => OnForwardClicked();
            }
        }

        if (Transform.ChildCount > 1)
        {
            backwardArrow = Transform.GetChild(1).GetComponent<SelectArrow>();
            if (backwardArrow is not null)
            {
                backwardArrow.OnClicked += () => OnBackwardClicked();
            }
        }
    }
}

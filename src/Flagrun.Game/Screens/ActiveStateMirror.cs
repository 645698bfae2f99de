using Flagrun.Engine;

namespace Flagrun.Game.Screens;

/// <summary>Shows and hides a companion object (a badge drawn behind a label) together with its own object.</summary>
public class ActiveStateMirror : Behaviour
{
    public GameObject? companion;

    protected override void OnEnable() => companion?.SetActive(true);

    protected override void OnDisable() => companion?.SetActive(false);
}

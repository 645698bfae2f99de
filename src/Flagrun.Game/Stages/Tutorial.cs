using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Services;

namespace Flagrun.Game.Stages;

/// <summary>A stretch of a tutorial stage with a message in two languages, shown while the runner is inside.</summary>
public class Tutorial : Behaviour
{
    /// <summary>The zone's position in its list, set by <see cref="TutorialsList"/>.</summary>
    public int tutorialId;

    public string text = string.Empty;
    public string textJa = string.Empty;
    public BoxCollider? triggerCollider;

    private TutorialsList? _list;

    public TutorialsList? List => _list;

    protected override void Awake() => _list = Transform.Parent ? Transform.Parent!.GameObject.GetComponentInParent<TutorialsList>() : null;

    public void ShowNavigationMessage()
    {
        if (!_list)
        {
            return;
        }

        _list!.StartMessage(LocalizationUtil.CheckJapanese() ? textJa : text, tutorialId);
    }

    public void HideNavigationMessage()
    {
        if (_list && _list!.CurrentTutorialId == tutorialId)
        {
            _list.HideText();
        }
    }
}

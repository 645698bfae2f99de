/*
 * Sets up one level's marker from the saved progress and switches its triggers and effects on
 * request. Awake caches the core trigger and the tutorial flag, which Start then uses to write the
 * label before it sets the trophy and the field effect. Later changes come from SelectManager,
 * which switches triggers and field effect around the map's openings and fires the blast when a
 * level starts.
 */
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Progress;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// A level's marker on the map: a labelled pad with two trigger volumes. The core trigger on the marker's own
/// object makes the level the walker's current landmark; the wider board trigger on a child opens the board.
/// </summary>
public class SelectLevel : Behaviour
{
    public int levelId = 1;
    public TextMesh? levelText;
    public GameObject? trophy;
    public BoxCollider? trigger;
    public ParticleSystem? fieldEffect;
    public ParticleSystem? blastEffect;

    private BoxCollider? _coreTrigger;
    private bool _isTutorial;

    public bool IsTutorial => _isTutorial;

    public BoxCollider? CoreTrigger => _coreTrigger;

    protected override void Awake()
    {
        _coreTrigger = GetComponent<BoxCollider>();
        // Worked out once, so levelId must be set before Awake runs.
        _isTutorial = LevelUtils.CheckIsLevelTutorial(levelId);
    }

    protected override void Start()
    {
        DisplayLevel();
        SwitchTrophyVisible();
        // Levels not yet reached lose their field effect: with a saved level of 5, markers from 6
        // up go dark.
        if (UserData.Level < levelId)
        {
            StopFieldEffect();
        }
    }

    public void DisplayLevel()
    {
        if (levelText is not null)
        {
            levelText.Text = _isTutorial ? Define.STAGE_TEXT_TUTORIAL : StageUtils.ConvertLevelToWorldStageString(levelId);
        }
    }

    public void SwitchTrophyVisible() => trophy?.SetActive(UserData.GetIsTrophyAchieved(levelId));

    /// <summary>
    /// SelectManager must exist by now; it compares the id with its own furthest level to tell
    /// whether the level is unlocked.
    /// </summary>
    public void ShowSelectLevelUi() => SelectManager.Instance!.ShowSelectUi(levelId, _isTutorial);

    public void HideSelectLevelUi() => SelectManager.Instance!.HideSelectUi();

    public void SetTriggerActivation(bool activate)
    {
        // The board trigger's state decides for both volumes: when it is missing or already
        // matches, the core trigger is left as it is.
        if (trigger is null || trigger.Enabled == activate)
        {
            return;
        }

        trigger.Enabled = activate;
        if (_coreTrigger is not null)
        {
            _coreTrigger.Enabled = activate;
        }
    }

    public void ShowFieldEffect()
    {
        if (fieldEffect is null)
        {
            return;
        }

        // Activated before playing, because StopFieldEffect leaves the object inactive.
        fieldEffect.GameObject.SetActive(true);
        fieldEffect.Play();
    }

    public void StopFieldEffect()
    {
        if (fieldEffect is null)
        {
            return;
        }

        fieldEffect.Stop();
        fieldEffect.GameObject.SetActive(false);
    }

    public void ShowBlastEffect()
    {
        StopFieldEffect();
        if (blastEffect is not null)
        {
            blastEffect.GameObject.SetActive(true);
            blastEffect.Play();
        }

        Haptics.HeavyImpact();
    }
}

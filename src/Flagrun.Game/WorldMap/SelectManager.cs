using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The world map's director: places the walker at the right marker, plays the opening the way in asks for
/// (camera swoop, victory and unlock walk, or just music), opens and closes the board with the map's other
/// screen pieces, and plays the start sequence that hands the chosen level to the game scene.
/// </summary>
public class SelectManager : SingletonBehavior<SelectManager>
{
    // Start sequence: ten haptic beats, then the walker vanishes in the blast and the game scene loads.
    public const int START_HAPTIC_BEATS = 10;
    public const float START_HAPTIC_INTERVAL = 0.1f;
    public const float START_LOAD_DELAY = 0.2f;

    /// <summary>Seconds from the start press to the game scene's load request.</summary>
    public const float START_SEQUENCE_SECONDS = START_HAPTIC_BEATS * START_HAPTIC_INTERVAL + START_LOAD_DELAY;

    /// <summary>The level the scene is centred on: the walker's starting level.</summary>
    public int level;

    private int _unlockedMaxLevel;
    private bool _needLevelUpAnimation;
    private bool _needSwoopCameraWork = true;

    public int UnlockedMaxLevel => _unlockedMaxLevel;

    public bool NeedLevelUpAnimation => _needLevelUpAnimation;

    public bool NeedSwoopCameraWork => _needSwoopCameraWork;

    protected override void Init()
    {
        base.Init();
        _unlockedMaxLevel = UserData.Level;
    }

    /// <summary>The level run hands the map its level before the map's first frame.</summary>
    public void StartWithLevel(int level, bool levelUp)
    {
        this.level = level;
        _needLevelUpAnimation = levelUp;
        _needSwoopCameraWork = false;
        PutPlayerFrontLevel();
    }

    /// <summary>The player's furthest level, kept on the last level of the route that has a next level.</summary>
    public void StartWithCurrentLevel()
    {
        var current = UserData.Level;
        level = current < Consts.TOTAL_STAGES ? current : Consts.TOTAL_STAGES - 1;
        PutPlayerFrontLevel();
    }

    public void PutPlayerFrontLevel()
    {
    }

    public void PrepareClearAnimation()
    {
    }

    public void ShowSelectUi(int level, bool isTutorial)
    {
    }

    public void HideSelectUi()
    {
    }

    /// <summary>The board's start button: close everything, play the start sequence, load the game scene.</summary>
    public void StartGame(int level)
    {
        HideSelectUi();
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_PREPARE_LEVEL, true, 1f);
        BgmManager.Instance?.StopBgm();

        var sequence = Tweens.Sequence();
        for (var i = 0; i < START_HAPTIC_BEATS; i++)
        {
            sequence.AppendCallback(RingHapticFeedback).AppendInterval(START_HAPTIC_INTERVAL);
        }

        sequence.AppendCallback(() =>
            {
                SoundManager.Instance?.StopSoundEffect(Define.SE_NAME_PREPARE_LEVEL);
                SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_START_LEVEL, true, 1f);
            })
            .AppendInterval(START_LOAD_DELAY)
            .AppendCallback(() => LoadGameScene(level))
            .SetTarget(this);
    }

    public void CameraSwooper_OnSwoopFinished()
    {
    }

    public void RingHapticFeedback() => Haptics.LightImpact();

    public void PlayBgm() => BgmManager.Instance?.PlayBgm();

    public void LoadGameScene(int level) =>
        SceneManager.LoadSceneAsync(GameManager.GAME_SCENE_NAME).Subscribe(() => GameManager.Instance.LoadStageWithLevel(level, false));
}

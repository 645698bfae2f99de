using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Rendering;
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

    // Victory opening: a pause, the win with confetti and fifteen beats, a pause, then the music at 3.0 s.
    public const float VICTORY_DELAY = 1f;
    public const int VICTORY_HAPTIC_BEATS = 15;
    public const float VICTORY_HAPTIC_INTERVAL = 0.1f;
    public const float VICTORY_MUSIC_DELAY = 0.5f;

    /// <summary>Seconds after the unlock walk starts at which the cleared marker wakes again behind the walker.</summary>
    public const float UNLOCK_TRIGGER_DELAY = 1f;

    /// <summary>Units above a marker the walker is placed and the confetti bursts.</summary>
    public const float PLAYER_LIFT = 1f;
    public const float CONFETTI_LIFT = 0.5f;

    public SelectPlayer? player;
    public SelectLevelsList? levelsList;
    public SelectUi? selectUi;
    public GameObject? map;
    public SocialUi? socialUi;
    public SelectTrophiesUi? trophiesUi;
    public ParticleSystem? confettiEffect;

    /// <summary>The level the scene is centred on: the walker's starting level.</summary>
    public int level;

    private int _unlockedMaxLevel;
    private bool _needLevelUpAnimation;
    private bool _needSwoopCameraWork = true;
    private bool _isStarting;

    public int UnlockedMaxLevel => _unlockedMaxLevel;

    public bool NeedLevelUpAnimation => _needLevelUpAnimation;

    public bool NeedSwoopCameraWork => _needSwoopCameraWork;

    /// <summary>A level was started: the start sequence runs and the game scene is on its way.</summary>
    public bool IsStarting => _isStarting;

    /// <summary>Raised when the game scene's load is asked for, with the level (tools and tests follow the hand-over).</summary>
    public static event Action<int> GameSceneRequested = delegate { };

    protected override void Init()
    {
        base.Init();
        _unlockedMaxLevel = UserData.Level;
    }

    protected override void Start()
    {
        if (!_needSwoopCameraWork)
        {
            return;
        }

        // The fresh opening: no level run handed a level over, so the map came straight from the launch.
        StartWithCurrentLevel();
        SetSelectLevelTriggerEnable(level, false);
        MakePlayerLookAtCamera();
        StartCameraSwoop();
        PlayBgm();
    }

    /// <summary>The level run hands the map its level before the map's first frame.</summary>
    public void StartWithLevel(int level, bool levelUp)
    {
        this.level = level;
        _needLevelUpAnimation = levelUp;
        _needSwoopCameraWork = false;
        PutPlayerFrontLevel();
    }

    /// <summary>The player's furthest level, kept to the last level of the route that has a next level.</summary>
    public void StartWithCurrentLevel()
    {
        var current = UserData.Level;
        level = current < Consts.TOTAL_STAGES ? current : Consts.TOTAL_STAGES - 1;
        PutPlayerFrontLevel();
    }

    public void PutPlayerFrontLevel()
    {
        if (player is null || levelsList is null || level < 0)
        {
            return;
        }

        player.SetPositionWithoutNavigation(levelsList.GetSelectLevelPosition(level) + new Vector3(0f, PLAYER_LIFT, 0f));
        PutCameraStartPosition();
    }

    public void PutCameraStartPosition() => Camera.Main?.GetComponent<SelectFollower>()?.SetToStartPosition();

    /// <summary>The victory opening after a won or skipped run: the win, confetti, music, then the unlock walk or the board.</summary>
    public void PrepareClearAnimation()
    {
        SetSelectLevelTriggerEnable(level, false);
        MakePlayerLookAtCamera();
        var sequence = Tweens.Sequence()
            .AppendInterval(VICTORY_DELAY)
            .AppendCallback(() =>
            {
                MakePlayerWin();
                ShowConfettiEffect(level);
            });
        for (var i = 0; i < VICTORY_HAPTIC_BEATS; i++)
        {
            sequence.AppendCallback(RingHapticFeedback).AppendInterval(VICTORY_HAPTIC_INTERVAL);
        }

        sequence.AppendInterval(VICTORY_MUSIC_DELAY)
            .AppendCallback(() =>
            {
                PlayBgm();
                if (_needLevelUpAnimation)
                {
                    ShowUnlockAnimation(level + 1);
                }
                else
                {
                    MakePlayerIdle();
                    SetSelectLevelTriggerEnable(level, true);
                }
            })
            .SetTarget(this);
    }

    /// <summary>Walks from the cleared level to the newly unlocked one, through a warp when the world ended.</summary>
    public void ShowUnlockAnimation(int level)
    {
        var transfer = SelectTransferManager.Instance;
        transfer?.GoToNewLevel(level);
        if (transfer is not null && !transfer.IsInMove)
        {
            // The cleared level ends the route: no walk starts, so the walker stands free at its board.
            MakePlayerIdle();
        }

        Tweens.DelayedCall(UNLOCK_TRIGGER_DELAY, () => SetSelectLevelTriggerEnable(level - 1, true)).SetTarget(this);
    }

    public void ShowSelectUi(int level, bool isTutorial)
    {
        if (selectUi is null)
        {
            return;
        }

        selectUi.SetLevel(level, _unlockedMaxLevel >= level, isTutorial);
        selectUi.Show();
        map?.SetActive(false);
        trophiesUi?.MoveToSparePosition();
        socialUi?.Show();
    }

    public void HideSelectUi()
    {
        if (selectUi is null)
        {
            return;
        }

        selectUi.Hide();
        map?.SetActive(true);
        trophiesUi?.MoveToDefaultPosition();
        socialUi?.Hide();
    }

    /// <summary>The board's start button: close everything, play the start sequence, load the game scene.</summary>
    public void StartGame(int level)
    {
        _isStarting = true;
        HideSelectUi();
        MakePlayerRun();
        StopSelectLevelEffectsWithoutOne(level);
        var sound = SoundManager.Instance;
        sound?.RingSoundEffect(Define.SE_NAME_PREPARE_LEVEL, true, 1f);
        BgmManager.Instance?.StopBgm();

        var sequence = Tweens.Sequence();
        for (var i = 0; i < START_HAPTIC_BEATS; i++)
        {
            sequence.AppendCallback(RingHapticFeedback).AppendInterval(START_HAPTIC_INTERVAL);
        }

        sequence.AppendCallback(() =>
            {
                HidePlayer();
                ShowStartEffect(level);
                sound?.StopSoundEffect(Define.SE_NAME_PREPARE_LEVEL);
                sound?.RingSoundEffect(Define.SE_NAME_START_LEVEL, true, 1f);
            })
            .AppendInterval(START_LOAD_DELAY)
            .AppendCallback(() => LoadGameScene(level))
            .SetTarget(this);

        SelectTransferManager.Instance?.ReportStartGame();
    }

    public void CameraSwooper_OnSwoopFinished()
    {
        MakePlayerIdle();
        SetSelectLevelTriggerEnable(level, true);
    }

    public void SetSelectLevelTriggerEnable(int level, bool enable)
    {
        if (levelsList is null || !levelsList.selectLevels.TryGetValue(level, out var marker))
        {
            return;
        }

        marker.SetTriggerActivation(enable);
        if (enable)
        {
            marker.ShowFieldEffect();
        }
        else
        {
            marker.StopFieldEffect();
        }
    }

    public void StopSelectLevelEffectsWithoutOne(int level)
    {
        if (levelsList is null)
        {
            return;
        }

        foreach (var (id, marker) in levelsList.selectLevels)
        {
            if (id != level)
            {
                marker.StopFieldEffect();
            }
        }
    }

    public void ShowStartEffect(int level)
    {
        if (levelsList is not null && levelsList.selectLevels.TryGetValue(level, out var marker))
        {
            marker.ShowBlastEffect();
        }
    }

    public void ShowConfettiEffect(int level)
    {
        if (confettiEffect is null || levelsList is null || !levelsList.selectLevels.ContainsKey(level))
        {
            return;
        }

        confettiEffect.Transform.Position = levelsList.GetSelectLevelPosition(level) + new Vector3(0f, CONFETTI_LIFT, 0f);
        confettiEffect.GameObject.SetActive(true);
        confettiEffect.Play();
    }

    public void MakePlayerRun()
    {
        if (player is null)
        {
            return;
        }

        player.Run();
        player.isMovable = false;
    }

    public void MakePlayerLookAtCamera()
    {
        if (player is null)
        {
            return;
        }

        player.LookAtCamera();
        player.isMovable = false;
    }

    public void MakePlayerWin() => player?.Win();

    public void MakePlayerIdle()
    {
        if (player is null)
        {
            return;
        }

        player.Stand();
        player.isMovable = true;
    }

    public void HidePlayer()
    {
        if (player is null)
        {
            return;
        }

        player.Stand();
        player.GameObject.SetActive(false);
    }

    public void RingHapticFeedback() => Haptics.LightImpact();

    public void PlayBgm() => BgmManager.Instance?.PlayBgm();

    public void StartCameraSwoop()
    {
        if (Camera.Main?.GetComponent<SelectCameraSwooper>() is not { } swooper)
        {
            return;
        }

        swooper.Enabled = true;
        swooper.OnSwoopFinished += CameraSwooper_OnSwoopFinished;
        SoundManager.Instance?.RingSoundEffect(Define.SE_NAME_ZOOM_IN, true, 1f);
    }

    public void LoadGameScene(int level)
    {
        GameSceneRequested(level);
        SceneManager.LoadSceneAsync(GameManager.GAME_SCENE_NAME).Subscribe(() => GameManager.Instance!.LoadStageWithLevel(level, false));
    }
}

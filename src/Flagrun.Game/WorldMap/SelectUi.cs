using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The level board of the world map: the level's title, its status (locked, new, tried, cleared) with the tries,
/// the three records, and the start and cancel buttons. The director fills it with <see cref="SetLevel"/> and
/// opens and closes it with <see cref="Show"/> and <see cref="Hide"/>; it only reads the saved progress.
/// </summary>
public class SelectUi : Behaviour
{
    public enum LevelStatus
    {
        Locked = 0,
        New = 1,
        Trial = 2,
        Clear = 3,
    }

    public const string SELECT_UI_TEXT_TITLE_FORMAT = GameManager.WORLD_TEXT_FORMAT;
    public const string SELECT_UI_TEXT_TRIALS_FORMAT = "{0} Tries";

    // Opening: the panel unfolds across, then down; the start button bounces in, then the cancel button pops.
    public const float BOARD_FOLDED_SCALE = 0.05f;
    public const float BOARD_UNFOLD_SECONDS = 0.2f;
    public const float START_BUTTON_POP_SECONDS = 0.15f;
    public const float CANCEL_BUTTON_POP_SECONDS = 0.1f;
    public const float BOARD_OPEN_SECONDS = BOARD_UNFOLD_SECONDS * 2f;

    // Closing: the panel folds up, then in; the board's object goes once the fold is over, and the folded
    // pieces get their open scale back a second later, out of sight.
    public const float BOARD_FOLD_SECONDS = 0.1f;
    public const float BUTTON_SHRINK_SECONDS = 0.1f;
    public const float BOARD_CLOSE_SECONDS = BOARD_FOLD_SECONDS * 2f;
    public const float RESTORE_SCALE_DELAY_SECONDS = 1f;

    public RectTransform? boardRect;
    public Text? title;
    public Button? startButton;
    public Button? cancelButton;
    public GameObject? statusLockedParts;
    public Image? statusLockedIcon;
    public GameObject? statusNewParts;
    public Text? statusNewText;
    public GameObject? statusTrialParts;
    public Text? statusTrialText;
    public GameObject? statusClearParts;
    public AchieveStatusUi? flagStatus;
    public AchieveStatusUi? coinStatus;
    public AchieveStatusUi? trophyStatus;
    public Sprite? lockSprite;
    public Sprite? tutorialSprite;

    private int _level = -1;
    private bool _isLevelUnlocked = true;
    private GameObject? _activeStatusParts;
    private LevelStatus _levelStatus;
    private bool _isLockedIconReplaced;
    private Vector3 _boardRectDefaultScale = Vector3.One;
    private Vector3 _startButtonDefaultScale = Vector3.One;
    private Vector3 _cancelButtonDefaultScale = Vector3.One;
    private bool _isShown;

    // Made once, so opening and closing allocate no callbacks.
    private Action? _ringOpenHaptic;
    private Action? _restoreBoardScale;
    private Action? _restoreCancelScale;
    private Action? _deactivate;

    /// <summary>The level the board was last filled for; -1 before the first filling.</summary>
    public int Level => _level;

    public bool IsLevelUnlocked => _isLevelUnlocked;

    public LevelStatus Status => _levelStatus;

    /// <summary>The group shown for the current status.</summary>
    public GameObject? ActiveStatusParts => _activeStatusParts;

    public bool IsShown => _isShown;

    protected override void Awake()
    {
        if (boardRect is not null)
        {
            _boardRectDefaultScale = boardRect.Transform.LocalScale;
        }

        if (startButton is not null)
        {
            _startButtonDefaultScale = startButton.Transform.LocalScale;
        }

        if (cancelButton is not null)
        {
            _cancelButtonDefaultScale = cancelButton.Transform.LocalScale;
        }

        _ringOpenHaptic = Haptics.LightImpact;
        _restoreBoardScale = () => boardRect?.Transform.LocalScale = _boardRectDefaultScale;
        _restoreCancelScale = () => cancelButton?.Transform.LocalScale = _cancelButtonDefaultScale;
        _deactivate = () => GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        startButton?.OnClick.AddListener(StartButton_OnClicked);
        cancelButton?.OnClick.AddListener(CancelButton_OnClicked);
    }

    protected override void OnDisable()
    {
        startButton?.OnClick.RemoveListener(StartButton_OnClicked);
        cancelButton?.OnClick.RemoveListener(CancelButton_OnClicked);
    }

    /// <summary>Fills the board for <paramref name="level"/>; the level it already shows is left as it is.</summary>
    public void SetLevel(int level, bool isUnlocked, bool isTutorial)
    {
        if (level == _level)
        {
            return;
        }

        _level = level;
        _isLevelUnlocked = isUnlocked;
        if (title is not null)
        {
            title.Value = StageUtils.TitleText(level, isTutorial);
        }

        // A tutorial has no tries to show. Neither it nor a level never played has records: they read as none,
        // rather than the last level's figures (which would pass for the tutorial's own) or an aim of 1 coin
        // (the stored default until the stage is first loaded).
        if (!isTutorial && statusTrialText is not null)
        {
            statusTrialText.Value = string.Format(CultureInfo.InvariantCulture, SELECT_UI_TEXT_TRIALS_FORMAT, UserData.GetLevelTrials(level));
        }

        if (isTutorial || UserData.GetLevelTrials(level) == 0)
        {
            foreach (var record in new[] { flagStatus, coinStatus, trophyStatus })
            {
                record?.ShowNoRecord();
            }
        }
        else
        {
            FillRecord(flagStatus, UserData.GetBestFlags(level), Consts.GOAL_BONUS_RANKS, UserData.GetIsFlagAchieved(level));
            FillRecord(coinStatus, UserData.GetBestCoins(level), UserData.GetAimCoins(level), UserData.GetIsCoinAchieved(level));
            FillRecord(trophyStatus, UserData.GetBestTrophies(level), UserData.GetAimTrophies(level), UserData.GetIsTrophyAchieved(level));
        }

        SwitchStatus(level, isUnlocked, isTutorial);
    }

    public void SwitchStatus(int level, bool isUnlocked, bool isTutorial)
    {
        var trials = UserData.GetLevelTrials(level);
        var cleared = UserData.GetIsLevelCleared(level);
        _levelStatus = !isUnlocked || isTutorial ? LevelStatus.Locked
            : trials == 0 ? LevelStatus.New
            : cleared ? LevelStatus.Clear
            : LevelStatus.Trial;

        statusLockedParts?.SetActive(_levelStatus == LevelStatus.Locked);
        if (statusLockedIcon is not null)
        {
            if (isTutorial && !_isLockedIconReplaced && tutorialSprite is not null)
            {
                statusLockedIcon.Sprite = tutorialSprite;
                _isLockedIconReplaced = true;
            }
            else if (!isTutorial && _isLockedIconReplaced && lockSprite is not null)
            {
                statusLockedIcon.Sprite = lockSprite;
                _isLockedIconReplaced = false;
            }
        }

        statusNewParts?.SetActive(_levelStatus == LevelStatus.New);
        statusTrialParts?.SetActive(_levelStatus == LevelStatus.Trial);
        statusClearParts?.SetActive(_levelStatus == LevelStatus.Clear);
        _activeStatusParts = _levelStatus switch
        {
            LevelStatus.Locked => statusLockedParts,
            LevelStatus.New => statusNewParts,
            LevelStatus.Trial => statusTrialParts,
            _ => statusClearParts,
        };
    }

    public void Show()
    {
        GameObject.SetActive(true);
        _isShown = true;

        // A close still folding away must not take the board down after it has opened again.
        Tweens.Kill(this);
        var delay = 0f;
        if (boardRect is not null)
        {
            var board = boardRect.Transform;
            board.LocalScale = new Vector3(BOARD_FOLDED_SCALE, BOARD_FOLDED_SCALE, _boardRectDefaultScale.Z);
            Tweens.Kill(board);
            Tweens.Sequence()
                .Append(board.TweenLocalScaleX(_boardRectDefaultScale.X, BOARD_UNFOLD_SECONDS))
                .Append(board.TweenLocalScaleY(_boardRectDefaultScale.Y, BOARD_UNFOLD_SECONDS))
                .AppendCallback(_ringOpenHaptic!)
                .SetTarget(board);
            Ring(Define.SE_NAME_OPEN_BOARD);
            delay = BOARD_OPEN_SECONDS;
        }

        if (startButton is not null)
        {
            var start = startButton.Transform;
            start.LocalScale = new Vector3(0f, 0f, _startButtonDefaultScale.Z);
            Tweens.Kill(start);
            if (_isLevelUnlocked)
            {
                start.TweenLocalScale(_startButtonDefaultScale, START_BUTTON_POP_SECONDS).SetDelay(delay).SetEase(Ease.OutBounce);
                delay += START_BUTTON_POP_SECONDS;
            }
        }

        if (cancelButton is not null)
        {
            var cancel = cancelButton.Transform;
            cancel.LocalScale = new Vector3(0f, 0f, _cancelButtonDefaultScale.Z);
            Tweens.Kill(cancel);
            cancel.TweenLocalScale(_cancelButtonDefaultScale, CANCEL_BUTTON_POP_SECONDS).SetDelay(delay);
        }
    }

    public void Hide()
    {
        if (!_isShown)
        {
            return;
        }

        _isShown = false;
        var delay = 0f;
        if (boardRect is not null)
        {
            var board = boardRect.Transform;
            Tweens.Kill(board);
            Tweens.Sequence()
                .Append(board.TweenLocalScaleY(BOARD_FOLDED_SCALE, BOARD_FOLD_SECONDS))
                .Append(board.TweenLocalScaleX(BOARD_FOLDED_SCALE, BOARD_FOLD_SECONDS))
                .AppendInterval(RESTORE_SCALE_DELAY_SECONDS)
                .AppendCallback(_restoreBoardScale!)
                .SetTarget(board);
            Ring(Define.SE_NAME_CLOSE_BOARD);
            delay = BOARD_CLOSE_SECONDS;
        }

        if (startButton is not null)
        {
            var start = startButton.Transform;
            Tweens.Kill(start);
            start.TweenLocalScale(new Vector3(0f, 0f, _startButtonDefaultScale.Z), BUTTON_SHRINK_SECONDS);
        }

        if (cancelButton is not null)
        {
            var cancel = cancelButton.Transform;
            Tweens.Kill(cancel);
            Tweens.Sequence()
                .Append(cancel.TweenLocalScale(new Vector3(0f, 0f, _cancelButtonDefaultScale.Z), BUTTON_SHRINK_SECONDS))
                .AppendInterval(delay - BUTTON_SHRINK_SECONDS + RESTORE_SCALE_DELAY_SECONDS)
                .AppendCallback(_restoreCancelScale!)
                .SetTarget(cancel);
        }

        Tweens.DelayedCall(delay, _deactivate!).SetTarget(this);
    }

    // The buttons act only while the board is shown: the first tap closes it, so a double tap acts once.
    public void StartButton_OnClicked()
    {
        if (!_isShown || !_isLevelUnlocked)
        {
            return;
        }

        Haptics.Selection();
        Ring(Define.SE_NAME_START_BUTTON);
        SelectManager.Instance?.StartGame(_level);
    }

    public void CancelButton_OnClicked()
    {
        if (!_isShown)
        {
            return;
        }

        Haptics.Selection();
        Ring(Define.SE_NAME_CANCEL_BUTTON);
        Hide();
    }

    private static void FillRecord(AchieveStatusUi? record, int best, int aim, bool completed)
    {
        if (record is null)
        {
            return;
        }

        record.SetBest(best);
        record.SetAim(aim);
        record.SwitchParts(completed);
    }

    private static void Ring(string name) => SoundManager.Instance?.RingSoundEffect(name, true, 1f);
}

using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Progress;

/// <summary>
/// Follows the runner along the stage: drives the progress bar and publishes each new whole-number x, once and
/// in increasing order, to the stage objects that wait for the runner to come near.
/// </summary>
public class ProgressManager : SingletonBehavior<ProgressManager>
{
    /// <summary>The stage length when the scene has no goal.</summary>
    public const int DEFAULT_STAGE_LENGTH = 100;

    public Slider? progressBar;

    private int _stageLength = DEFAULT_STAGE_LENGTH;
    private float _progressValue;
    private int _progressInt;
    private Action? _onGameStart;
    private Action<bool>? _onGameEnd;

    /// <summary>The runner's whole-number x, raised each time it grows.</summary>
#pragma warning disable IDE1006 // the name the game's rules give it
    public event Action<int> onProgressUpdated = delegate { };
#pragma warning restore IDE1006

    public int StageLength => _stageLength;

    public int ProgressInt => _progressInt;

    protected override void Init()
    {
        base.Init();
        var game = GameManager.Instance;
        if (game is not null)
        {
            _onGameStart = StartGame;
            _onGameEnd = EndGame;
            game.onGameStart += _onGameStart;
            game.onGameEnd += _onGameEnd;
        }
    }

    protected override void Start()
    {
        SetStageLength();
        if (progressBar is not null)
        {
            progressBar.Value = 0f;
            progressBar.GameObject.SetActive(false);
        }
    }

    public void SetStageLength()
    {
        var goal = SceneManager.ActiveScene.FindFirstObjectOfType<IStageMarkers>()?.GoalTransform;
        if (goal is null)
        {
            Log.Info("goal object is not found...");
            return;
        }

        _stageLength = (int)goal.Position.X;
        Log.Info("stage length: " + _stageLength);
    }

    public void StartGame() => progressBar?.GameObject.SetActive(true);

    /// <summary>After a lost run the bar stays as it was under the fail screen.</summary>
    public void EndGame(bool result)
    {
        if (result)
        {
            progressBar?.GameObject.SetActive(false);
        }
    }

    /// <summary>The runner's body x, every physics step.</summary>
    public void ReportProgress(float posX)
    {
        if (posX <= _progressValue)
        {
            return;
        }

        _progressValue = posX;
        var whole = (int)posX;
        if (_progressInt >= whole)
        {
            return;
        }

        _progressInt = whole;
        if (progressBar is not null && _stageLength != 0)
        {
            progressBar.Value = (float)_progressInt / _stageLength;
        }

        onProgressUpdated(_progressInt);
    }
}

using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>
/// Shown instead of a run when the level's stage cannot be built: names the stage and what is wrong with it,
/// logs the same, and offers one way back to the world map. Nothing saved is touched.
/// </summary>
public class StageErrorUi : Behaviour, IStageErrorView
{
    public const string TITLE_TEXT = "STAGE ERROR";
    public const string BACK_TEXT = "MAP";
    public const string LOG_FORMAT = IStageErrorView.LOG_FORMAT;

    public Text? titleText;
    public Text? stageText;
    public Text? faultText;
    public Button? backButton;

    private bool _isButtonsEnable = true;
    private bool _isCallbacksSet;

    public string? StageName { get; private set; }

    public string? Fault { get; private set; }

    /// <summary>Logs the fault and opens the panel; the back button is the only thing that acts.</summary>
    public void Show(string stageName, string fault)
    {
        StageName = stageName;
        Fault = fault;
        Log.Error(string.Format(LOG_FORMAT, stageName, fault));
        if (stageText is not null)
        {
            stageText.Value = stageName;
        }

        if (faultText is not null)
        {
            faultText.Value = fault;
        }

        if (!_isCallbacksSet)
        {
            _isCallbacksSet = true;
            backButton?.OnClick.AddListener(BackButton_OnClicked);
        }

        GameObject.SetActive(true);
    }

    public void BackButton_OnClicked()
    {
        if (!_isButtonsEnable)
        {
            return;
        }

        _isButtonsEnable = false;
        Haptics.Selection();
        if (backButton is not null)
        {
            backButton.Interactable = false;
        }

        GameManager.Instance?.SelectGame();
    }
}

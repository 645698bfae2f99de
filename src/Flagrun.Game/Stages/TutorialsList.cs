using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Stages;

/// <summary>
/// Numbers a tutorial stage's zones and fades the message label in and out as the runner passes through them.
/// A zone shows its message only when it is not the last zone shown.
/// </summary>
public class TutorialsList : Behaviour
{
    public const float SHOW_SECONDS = 0.5f;
    public const float HIDE_SECONDS = 0.25f;

    public readonly List<Tutorial> tutorials = [];

    private Text? _text;
    private bool _isTextVisible;
    private float _textDefaultAlpha = 1f;
    private int _currentTutorialId = -1;

    public int CurrentTutorialId => _currentTutorialId;

    public bool IsTextVisible => _isTextVisible;

    public Text? Label => _text;

    protected override void Awake()
    {
        InitTutorialsList();
        SetTutorialUi();
    }

    public void InitTutorialsList()
    {
        foreach (var child in Transform.Children)
        {
            var tutorial = child.GameObject.GetComponent<Tutorial>();
            if (tutorial is null)
            {
                continue;
            }

            tutorial.tutorialId = tutorials.Count;
            tutorials.Add(tutorial);
        }
    }

    /// <summary>
    /// Asks the run manager for the message display, takes the label of the device language from it, and hides
    /// the label when the run ends. Without a run manager or a display the zones stay silent.
    /// </summary>
    public void SetTutorialUi()
    {
        var game = GameObject.Scene.FindFirstObjectOfType<GameManager>();
        if (game is null)
        {
            return;
        }

        var display = game.CreateTutorialPanel()?.GetComponent<TutorialUi>();
        if (display is null)
        {
            return;
        }

        UseLabel(display.CurrentText);
        game.onGameEnd += OnGameEnded;
    }

    /// <summary>
    /// Takes the label the messages appear in (the tutorial panel's label for the device language); it starts
    /// hidden, remembering its opacity for showing.
    /// </summary>
    public void UseLabel(Text? label)
    {
        _text = label;
        if (_text)
        {
            _textDefaultAlpha = _text!.Alpha;
            SetTextMeshAlpha(_text, 0f);
        }
    }

    public void StartMessage(string message, int tutorialId)
    {
        if (!_text || tutorialId == _currentTutorialId)
        {
            return;
        }

        _currentTutorialId = tutorialId;
        _text!.Value = message;
        ShowText();
    }

    public void FinishMessage(int tutorialId)
    {
        if (tutorialId == _currentTutorialId)
        {
            HideText();
        }
    }

    public void ShowText()
    {
        if (!_text || _isTextVisible)
        {
            return;
        }

        _isTextVisible = true;
        _text!.GameObject.SetActive(true);
        FadeTextMesh(_text, _textDefaultAlpha, SHOW_SECONDS);
    }

    public void HideText()
    {
        if (!_text || !_isTextVisible)
        {
            return;
        }

        // The label's object stays active so a new message can fade straight back in.
        _isTextVisible = false;
        FadeTextMesh(_text!, 0f, HIDE_SECONDS);
    }

    public void OnGameEnded(bool success) => HideText();

    public void SetTextMeshAlpha(Text? text, float alpha)
    {
        if (text)
        {
            text!.Alpha = alpha;
        }
    }

    public void FadeTextMesh(Text? text, float alpha, float duration)
    {
        if (!text)
        {
            return;
        }

        // A new fade replaces one still running. The label is its own fade's subject, so a fade costs no closure.
        Tweens.Kill(text!.GameObject);
        text.TweenAlpha(alpha, duration).SetTarget(text.GameObject);
    }
}

namespace Flagrun.Engine.UI;

/// <summary>Fades, disables or lets taps through a whole branch of UI at once.</summary>
public sealed class CanvasGroup : Behaviour, Tweening.IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0 to 1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every button and slider below ignore the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through every graphic below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Alpha, interactable and blocking of groups above do not reach below this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}

using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Screens;

/// <summary>Keeps a label's drop shadow showing the same text, fading with it.</summary>
public class TextShadowFollower : Behaviour
{
    public Text? shadow;

    /// <summary>The shadow's alpha while the label is fully opaque.</summary>
    public float shadowAlpha = 0.35f;

    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void OnDisable()
    {
        shadow?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        shadow?.GameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (_label is null || shadow is null)
        {
            return;
        }

        // The same string instance most frames: a reference check, nothing allocated.
        if (!ReferenceEquals(shadow.Value, _label.Value))
        {
            shadow.Value = _label.Value;
        }

        shadow.Alpha = _label.Alpha * shadowAlpha;
    }
}

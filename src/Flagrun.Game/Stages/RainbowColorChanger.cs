/*
 * Blends each colour into the next, wrapping from last to first. Awake paints the first colour and
 * splits the duration into equal steps; Update runs the timer, writes the blend and moves the
 * index pair on when a step ends.
 */
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Stages;

/// <summary>Cycles a material's or an image's colour through the rainbow, one pass per <see cref="duration"/> seconds.</summary>
public class RainbowColorChanger : Behaviour
{
    public Material? rainbowMaterial;
    public Image? rainbowImage;

    public Color[] colors =
    [
        Color.FromBytes(230, 46, 46),
        Color.FromBytes(242, 151, 24),
        Color.FromBytes(255, 213, 0),
        Color.FromBytes(33, 217, 33),
        Color.FromBytes(36, 208, 242),
        Color.FromBytes(54, 122, 217),
        Color.FromBytes(195, 87, 217),
    ];

    /// <summary>Seconds for one pass through all colours.</summary>
    public float duration = 1f;

    /// <summary>
    /// Both start at 0, so the first step holds colour 0; with seven colours the pairs then run
    /// 0-1, 1-2, up to 6-0.
    /// </summary>
    private int _fromIndex;
    private int _toIndex;
    private float _interval = 1f / 7f;
    private float _timer;

    public int FromIndex => _fromIndex;

    public int ToIndex => _toIndex;

    protected override void Awake()
    {
        if (colors.Length > 0)
        {
            SetMaterialColor(colors[0]);
            _interval = duration / colors.Length;
        }
    }

    protected override void Update()
    {
        if (colors.Length == 0)
        {
            return;
        }

        _timer += Time.DeltaTime;
        var stepEnds = false;
        if (_timer >= _interval)
        {
            // Capping makes the step finish exactly on its target colour; the excess time is
            // dropped, so a long frame advances one step at most.
            _timer = _interval;
            stepEnds = true;
        }

        // A zero interval would divide by zero, so the target colour is taken at once.
        var t = _interval > 0f ? _timer / _interval : 1f;
        var from = colors[_fromIndex];
        var to = colors[_toIndex];
        SetMaterialColor(new Color(from.R + ((to.R - from.R) * t), from.G + ((to.G - from.G) * t), from.B + ((to.B - from.B) * t), 1f));
        if (stepEnds)
        {
            _timer = 0f;
            IncrementIndex();
        }
    }

    public void SetMaterialColor(Color color)
    {
        if (rainbowMaterial is not null)
        {
            rainbowMaterial.Color = color;
        }
        else if (rainbowImage)
        {
            rainbowImage!.Color = color;
        }
    }

    public void IncrementIndex()
    {
        _fromIndex = _toIndex;
        // Needs at least one colour, as modulo zero throws; Update returns early on an empty
        // array.
        _toIndex = (_toIndex + 1) % colors.Length;
    }
}

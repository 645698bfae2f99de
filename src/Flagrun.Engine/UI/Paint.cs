using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>How a shape is filled: one colour, or a linear gradient between two points.</summary>
public readonly struct Paint
{
    private readonly Vector2 _from;
    private readonly Vector2 _direction;
    private readonly float _inverseLengthSquared;

    private Paint(Color start, Color end, Vector2 from, Vector2 to)
    {
        Start = start;
        End = end;
        _from = from;
        _direction = to - from;
        var lengthSquared = _direction.LengthSquared();
        _inverseLengthSquared = lengthSquared > 0f ? 1f / lengthSquared : 0f;
    }

    public Color Start { get; }

    public Color End { get; }

    public bool IsGradient => _inverseLengthSquared > 0f;

    public static Paint Solid(Color color) => new(color, color, Vector2.Zero, Vector2.Zero);

    /// <summary><paramref name="start"/> at <paramref name="from"/> blending to <paramref name="end"/> at <paramref name="to"/> (canvas pixels), constant beyond.</summary>
    public static Paint Linear(Vector2 from, Color start, Vector2 to, Color end) => new(start, end, from, to);

    public static implicit operator Paint(Color color) => Solid(color);

    public Color At(Vector2 point)
    {
        if (!IsGradient)
        {
            return Start;
        }

        var t = Vector2.Dot(point - _from, _direction) * _inverseLengthSquared;
        return Color.Lerp(Start, End, t);
    }
}

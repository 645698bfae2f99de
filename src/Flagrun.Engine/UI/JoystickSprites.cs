using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// A plain look for <see cref="Joystick"/>, for a game that has no art of its own for it: a smoked-glass base
/// with a white rim and four direction marks, and a white knob with a soft shade. The game chooses the names.
/// </summary>
public static class JoystickSprites
{
    public const int BaseSize = 256;
    public const int KnobSize = 128;

    private const int DirectionMarks = 4;

    public static void Register(string baseName, string knobName)
    {
        Sprites.Register(baseName, BaseSize, BaseSize, DrawBase);
        Sprites.Register(knobName, KnobSize, KnobSize, DrawKnob);
    }

    private static void DrawBase(SpriteCanvas c)
    {
        const float mid = BaseSize / 2f;
        const float rim = mid - 4f;
        c.FillCircle(mid, mid, rim, Paint.Linear(new Vector2(0f, 0f), new Color(0.05f, 0.07f, 0.12f, 0.55f), new Vector2(0f, BaseSize), new Color(0.2f, 0.24f, 0.32f, 0.45f)));
        c.Ring(mid, mid, rim, 8f, Color.White.WithAlpha(0.85f));
        c.Ring(mid, mid, rim - 18f, 3f, Color.White.WithAlpha(0.25f));

        // Chevrons just inside the rim, one per direction.
        const float tip = rim - 26f;
        const float depth = 18f;
        const float half = 16f;
        Span<Vector2> corners = stackalloc Vector2[3];
        for (var i = 0; i < DirectionMarks; i++)
        {
            var angle = i * MathF.PI / 2f;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var side = new Vector2(-dir.Y, dir.X);
            var center = new Vector2(mid, mid);
            corners[0] = center + (dir * tip);
            corners[1] = center + (dir * (tip - depth)) + (side * half);
            corners[2] = center + (dir * (tip - depth)) - (side * half);
            c.FillPolygon(corners, Color.White.WithAlpha(0.7f));
        }
    }

    private static void DrawKnob(SpriteCanvas c)
    {
        const float mid = KnobSize / 2f;
        c.FillCircle(mid, mid - 4f, mid - 4f, new Color(0f, 0f, 0f, 0.3f));
        c.FillCircle(mid, mid + 1f, mid - 8f, Paint.Linear(new Vector2(0f, 8f), new Color(0.78f, 0.8f, 0.86f), new Vector2(0f, KnobSize - 8f), Color.White));
        c.Ring(mid, mid + 1f, mid - 8f, 4f, new Color(0.55f, 0.58f, 0.66f));
        c.FillCircle(mid, mid + 1f, mid - 30f, Paint.Linear(new Vector2(0f, 30f), Color.White, new Vector2(0f, KnobSize - 30f), new Color(0.86f, 0.88f, 0.93f)));
        c.FillEllipse(mid - 16f, mid + 26f, 14f, 8f, Color.White.WithAlpha(0.8f));
    }
}

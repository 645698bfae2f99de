using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Ui;

/// <summary>
/// Finds the draw command that hides everything beneath it: a plain, opaque, unturned quad over the whole screen,
/// or the transition mask's panel while its window is shut. What lies under it (the world, earlier UI) need not
/// be drawn, and the frame's spare time can go to preparing the scene instead.
/// </summary>
internal static class UiCover
{
    /// <summary>Degrees a cover may be turned and still count as square to the screen.</summary>
    private const float SquareToleranceDegrees = 0.01f;

    /// <summary>Index of the last command that covers the screen, or -1 when the world shows.</summary>
    public static int LastCover(ReadOnlySpan<UiDrawCommand> commands, float screenWidth, float screenHeight)
    {
        for (var i = commands.Length - 1; i >= 0; i--)
        {
            if (Covers(commands[i], screenWidth, screenHeight))
            {
                return i;
            }
        }

        return -1;
    }

    public static bool Covers(in UiDrawCommand command, float screenWidth, float screenHeight)
    {
        var shape = command.Kind switch
        {
            UiDrawKind.Quad => true,
            UiDrawKind.Cutout => command.HoleRadius <= 0f,
            _ => false,
        };
        if (!shape || command.Sprite is not null || command.Color.A < 1f)
        {
            return false;
        }

        var turn = command.Rotation % 360f;
        if (MathF.Abs(turn) > SquareToleranceDegrees && MathF.Abs(MathF.Abs(turn) - 360f) > SquareToleranceDegrees)
        {
            return false;
        }

        var half = command.Size * 0.5f;
        return command.Center.X - half.X <= 0f && command.Center.X + half.X >= screenWidth
            && command.Center.Y - half.Y <= 0f && command.Center.Y + half.Y >= screenHeight;
    }
}

using System.Numerics;

namespace Flagrun.Desktop.InputDevices;

/// <summary>Window pixels (y down from the top-left) to the game's virtual screen pixels (y up from the bottom-left).</summary>
internal static class WindowMapping
{
    public static Vector2 ToVirtual(Vector2 window, int windowWidth, int windowHeight, float screenWidth, float screenHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return Vector2.Zero;
        }

        return new Vector2(window.X * screenWidth / windowWidth, (windowHeight - window.Y) * screenHeight / windowHeight);
    }

    /// <summary>The inverse: virtual screen pixels to window (or framebuffer) pixels, y down.</summary>
    public static Vector2 ToWindow(Vector2 screen, int windowWidth, int windowHeight, float screenWidth, float screenHeight) =>
        new(screen.X * windowWidth / screenWidth, windowHeight - (screen.Y * windowHeight / screenHeight));
}

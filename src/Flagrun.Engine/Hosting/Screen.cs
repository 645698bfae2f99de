namespace Flagrun.Engine;

/// <summary>
/// The screen the game sees: phone-sized virtual pixels, always <see cref="ReferenceHeight"/> high and as wide
/// as the window's aspect makes it. Only the renderer and input backend convert to real window pixels.
/// </summary>
public static class Screen
{
    public const float ReferenceHeight = 1920f;

    public static float Width { get; private set; } = 1080f;

    public static float Height { get; private set; } = ReferenceHeight;

    /// <summary>The window's display modes; null when the host has no window to switch (headless, a phone).</summary>
    public static IWindowModes? Window { get; set; }

    /// <summary>Sets the virtual size from a window's real size in pixels.</summary>
    public static void SetWindowSize(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return;
        }

        Height = ReferenceHeight;
        Width = MathF.Round(ReferenceHeight * windowWidth / windowHeight);
    }

    /// <summary>Virtual pixels per real window pixel.</summary>
    public static float Scale(int windowHeight) => windowHeight <= 0 ? 1f : ReferenceHeight / windowHeight;
}

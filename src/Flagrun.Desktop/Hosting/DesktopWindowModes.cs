using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>Full screen as the game switches it: a borderless window over the whole display, as F11 gives.</summary>
internal sealed class DesktopWindowModes : IWindowModes
{
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen != IsFullscreen)
        {
            DesktopWindow.ToggleFullscreen();
        }
    }
}

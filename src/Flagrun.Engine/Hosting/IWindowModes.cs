namespace Flagrun.Engine;

/// <summary>The host window's display modes the game may switch (the desktop's full screen).</summary>
public interface IWindowModes
{
    bool IsFullscreen { get; }

    void SetFullscreen(bool fullscreen);
}

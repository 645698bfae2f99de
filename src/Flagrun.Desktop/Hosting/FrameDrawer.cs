using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// One drawn frame: the font atlas brought up to date, the scene's world, then its UI on top, then some of the
/// new scene's preparation. What a full-screen cover hides is not drawn, and such a frame gives the preparation
/// most of its time. The window's second frame also draws the transition mask's shader once, out of sight.
/// </summary>
internal sealed class FrameDrawer(SceneRenderer scenes, UiRenderer ui, FontAtlas font, FontAtlasMetrics metrics) : IFrameDrawer
{
    /// <summary>Preparation time in a frame whose world shows: well inside a 60 Hz frame.</summary>
    public static readonly TimeSpan OpenPreparationBudget = TimeSpan.FromMilliseconds(1.5);

    /// <summary>Preparation time in a covered frame, which draws almost nothing.</summary>
    public static readonly TimeSpan CoveredPreparationBudget = TimeSpan.FromMilliseconds(10);

    private int _frames;

    /// <summary>Whether the last frame's world was hidden by a full-screen cover (the closed transition mask).</summary>
    public bool WorldCovered { get; private set; }

    public void Draw()
    {
        // The window's second picture, the launch title again: it clears what the warm draw leaves, and the first
        // game scene's first frame, the closed mask, does not wait for its shader.
        if (++_frames == 2)
        {
            ui.WarmCutout();
        }

        if (font.RefreshIfNeeded())
        {
            // Characters added without being measured (read in ahead): texts lay themselves out again all the same.
            UiFonts.Metrics = metrics;
        }

        var commands = UiDrawList.Build(SceneManager.ActiveScene).Commands;
        var cover = UiCover.LastCover(commands, Screen.Width, Screen.Height);
        WorldCovered = cover >= 0;
        scenes.Draw(worldHidden: cover >= 0);
        ui.Draw(cover >= 0 ? commands[cover..] : commands);
        scenes.Prepare(cover >= 0 ? CoveredPreparationBudget : OpenPreparationBudget);
    }
}

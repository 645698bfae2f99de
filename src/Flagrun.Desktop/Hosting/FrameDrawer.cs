using Flagrun.Desktop.Fonts;
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Desktop.Hosting;

/// <summary>One drawn frame: the font atlas brought up to date, the scene's world, then its UI on top.</summary>
internal sealed class FrameDrawer(SceneRenderer scenes, UiRenderer ui, FontAtlas font, FontAtlasMetrics metrics) : IFrameDrawer
{
    public void Draw()
    {
        if (font.RefreshIfNeeded())
        {
            // Characters added without being measured (read in ahead): texts lay themselves out again all the same.
            UiFonts.Metrics = metrics;
        }

        scenes.Draw();
        ui.Draw(SceneManager.ActiveScene);
    }
}

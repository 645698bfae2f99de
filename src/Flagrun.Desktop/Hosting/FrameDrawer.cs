using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Fonts;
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
            // Texts measured while a glyph was missing lay themselves out again with the real advance.
            UiFonts.Metrics = metrics;
        }

        scenes.Draw();
        ui.Draw(SceneManager.ActiveScene);
    }
}

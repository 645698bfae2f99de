using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Text;

namespace Flagrun.Desktop.Hosting;

/// <summary>One drawn frame: the font atlas brought up to date, then the scene's world.</summary>
internal sealed class FrameDrawer(SceneRenderer scenes, FontAtlas font) : IFrameDrawer
{
    public void Draw()
    {
        font.RefreshIfNeeded();
        scenes.Draw();
    }
}

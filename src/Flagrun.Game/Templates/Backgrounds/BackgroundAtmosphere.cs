using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// Gives the scene the light and haze of the background's theme when the background is created, so a
/// night background is lit as a night and far hills fade into its own horizon. The sky material itself
/// stays the theme manager's business.
/// </summary>
public class BackgroundAtmosphere : Behaviour
{
    public int themeId;

    protected override void Awake() => Skies.ApplyLight(RenderSettings.For(GameObject.Scene), themeId);
}

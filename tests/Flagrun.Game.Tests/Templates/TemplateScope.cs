using Flagrun.Engine;

namespace Flagrun.Game.Tests.Templates;

/// <summary>
/// Registers the character and background templates for one test and forgets them afterwards, since the
/// template registry outlives a host and other tests rely on a character path being missing.
/// </summary>
internal sealed class TemplateScope : IDisposable
{
    public TemplateScope()
    {
        CharacterTemplates.Register();
        BackgroundTemplates.Register();
    }

    public void Dispose()
    {
        foreach (var look in CharacterLooks.All)
        {
            Resources.Unregister(string.Format(CharacterTemplates.PATH_FORMAT, look.Name));
        }

        for (var t = 0; t < Consts.BG_SKINS; t++)
        {
            Resources.Unregister(string.Format(BackgroundTemplates.PATH_FORMAT, t));
            Resources.Unregister(string.Format(BackgroundTemplates.BOTTOM_PATH_FORMAT, t));
            Resources.Unregister(string.Format(BackgroundTemplates.HILL_PATH_FORMAT, t));
        }
    }
}

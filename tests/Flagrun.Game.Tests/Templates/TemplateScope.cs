using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Templates.Backgrounds;
using Flagrun.Game.Templates.Characters;

namespace Flagrun.Game.Tests.Templates;

/// <summary>
/// Registers the character and background templates for one test and afterwards forgets those that were not
/// registered before, since the template registry outlives a host.
/// </summary>
internal sealed class TemplateScope : IDisposable
{
    private readonly List<string> _added = [];

    public TemplateScope()
    {
        var paths = new List<string>();
        foreach (var look in CharacterLooks.All)
        {
            paths.Add(string.Format(CharacterTemplates.PATH_FORMAT, look.Name));
        }

        for (var t = 0; t < Consts.BG_SKINS; t++)
        {
            paths.Add(string.Format(BackgroundTemplates.PATH_FORMAT, t));
            paths.Add(string.Format(BackgroundTemplates.BOTTOM_PATH_FORMAT, t));
            paths.Add(string.Format(BackgroundTemplates.HILL_PATH_FORMAT, t));
        }

        foreach (var path in paths)
        {
            if (!Resources.Exists(path))
            {
                _added.Add(path);
            }
        }

        CharacterTemplates.Register();
        BackgroundTemplates.Register();
    }

    public void Dispose()
    {
        foreach (var path in _added)
        {
            Resources.Unregister(path);
        }
    }
}

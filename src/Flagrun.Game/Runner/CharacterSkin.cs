using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Runner;

/// <summary>Swapping a character model for another character's template, as the runner and the map walker dress.</summary>
public static class CharacterSkin
{
    public const string CHARACTER_PATH_FORMAT = "Prefabs/Characters/{0}";

    /// <summary>
    /// The model of <paramref name="skinId"/> in the place of <paramref name="current"/> (same parent and local
    /// placement), which is destroyed; null, with the current model kept, for an id out of range, a template
    /// that cannot be loaded (the loader logs its path) or one without a character model.
    /// </summary>
    public static PlayerObject? Replace(PlayerObject current, int skinId)
    {
        if (!Define.TryGetCharacterModelName(skinId, out var name))
        {
            return null;
        }

        var template = Resources.Load(string.Format(CHARACTER_PATH_FORMAT, name));
        if (template is null)
        {
            return null;
        }

        var old = current.Transform;
        var model = Resources.Instantiate(template, old.Parent);
        if (model.GetComponent<PlayerObject>() is not { } replaced)
        {
            // Not a character: the one in place stays, rather than leaving nothing to animate.
            EngineObject.Destroy(model);
            return null;
        }

        model.Transform.CopyLocallyFrom(old);
        EngineObject.Destroy(old.GameObject);

        // The new model woke with its template's facing; it returns to the placement it took over.
        replaced.RememberFacing();
        return replaced;
    }
}

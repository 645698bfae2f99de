using Flagrun.Engine;
using Flagrun.Game.Runner;

namespace Flagrun.Game.Templates.Characters;

/// <summary>The character templates "Prefabs/Characters/{name}": one rig, dressed per character.</summary>
public static class CharacterTemplates
{
    public const string PATH_FORMAT = "Prefabs/Characters/{0}";

    /// <summary>Registers a template for every character look (the regular names and the special ones).</summary>
    public static void Register()
    {
        foreach (var look in CharacterLooks.All)
        {
            Resources.Register(string.Format(PATH_FORMAT, look.Name), root => Build(root, look));
        }
    }

    /// <summary>
    /// Dresses <paramref name="root"/> as the character: its bones and parts, the animator, and the model
    /// behaviour that drives it (which takes the animator from its own object).
    /// </summary>
    public static void Build(GameObject root, CharacterLook look)
    {
        CharacterRig.Build(root, look);
        root.AddComponent<PlayerObject>();
    }
}

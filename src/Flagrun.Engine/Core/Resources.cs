namespace Flagrun.Engine;

/// <summary>An object template: builds a fresh hierarchy under a root object each time it is instantiated.</summary>
public sealed class Template(string path, Action<GameObject> build)
{
    public string Path { get; } = path;

    /// <summary>The object's name: the last segment of the path, as a designer would see it.</summary>
    public string Name { get; } = path[(path.LastIndexOf('/') + 1)..];

    internal Action<GameObject> Build { get; } = build;
}

/// <summary>Object templates registered under resource paths such as "Prefabs/Stages/stage_3".</summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> Templates = [];
    private static readonly List<Func<string, Template?>> Providers = [];

    public static void Register(string path, Action<GameObject> build) => Templates[path] = new Template(path, build);

    /// <summary>A provider answers paths on demand (e.g. every stage file) and returns null for paths it does not serve.</summary>
    public static void AddProvider(Func<string, Template?> provider) => Providers.Add(provider);

    public static bool Exists(string path) => TryFind(path) is not null;

    /// <summary>The template at <paramref name="path"/>; null, with an error naming the path, when there is none.</summary>
    public static Template? Load(string path)
    {
        var template = TryFind(path);
        if (template is null)
        {
            Log.Error($"No template is registered under the resource path '{path}'.");
        }

        return template;
    }

    /// <summary>A fresh copy of the template under <paramref name="parent"/> (the scene root if null).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
    {
        var lifecycle = SceneManager.SceneForNewObjects.Lifecycle;
        lifecycle.BeginBatch();
        try
        {
            var root = new GameObject(template.Name, parent);
            template.Build(root);
            return root;
        }
        finally
        {
            lifecycle.EndBatch();
        }
    }

    /// <summary>Loads and instantiates; throws, naming the path, when no template is registered there.</summary>
    public static GameObject Instantiate(string path, Transform? parent = null)
    {
        var template = TryFind(path) ?? throw new KeyNotFoundException($"No template is registered under the resource path '{path}'.");
        return Instantiate(template, parent);
    }

    private static Template? TryFind(string path)
    {
        if (Templates.TryGetValue(path, out var template))
        {
            return template;
        }

        foreach (var provider in Providers)
        {
            var provided = provider(path);
            if (provided is not null)
            {
                Templates[path] = provided;
                return provided;
            }
        }

        return null;
    }
}

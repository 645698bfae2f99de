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

    /// <summary>Registers a template under its own path (e.g. one taken back out with <see cref="Unregister"/>).</summary>
    public static void Register(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        Templates[template.Path] = template;
    }

    /// <summary>
    /// Removes what is registered (or remembered from a provider) under <paramref name="path"/> and returns it, so
    /// a test that needs the path missing can put it back afterwards. A provider that serves the path answers again.
    /// </summary>
    public static Template? Unregister(string path) => Templates.Remove(path, out var template) ? template : null;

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
            root.SourceTemplate = template;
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

    /// <summary>
    /// A fresh copy of a template instance under <paramref name="parent"/>, with the original's local placement.
    /// The copy is rebuilt from the template, so changes made to the original after it was built are not carried.
    /// Throws, naming the object, when the original is not the root of a template instance.
    /// </summary>
    public static GameObject Copy(GameObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        var template = original.SourceTemplate
            ?? throw new InvalidOperationException($"'{original.Name}' cannot be copied: it was not built from a template.");
        var copy = Instantiate(template, parent);
        copy.Name = original.Name;
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        return copy;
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

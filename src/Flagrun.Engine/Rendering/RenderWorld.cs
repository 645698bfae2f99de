namespace Flagrun.Engine.Rendering;

/// <summary>
/// Everything a scene has to draw, kept as lists that components join when added and leave when removed,
/// so the renderer backend walks them each frame without searching the hierarchy. Entries may be on
/// inactive objects or disabled: check <see cref="Renderer.IsVisible"/> and friends.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<TextMesh> _texts = [];

    public static RenderWorld For(Scene scene) => scene.GetOrAddSystem(_ => new RenderWorld());

    /// <summary>The scene's world, or null while the scene is unloaded: then the world goes as a whole, and leaving it one by one would cost a search and a shift each.</summary>
    internal static RenderWorld? Staying(Scene scene) => scene.IsUnloading ? null : For(scene);

    /// <summary>The active scene's.</summary>
    public static RenderWorld Active => For(SceneManager.ActiveScene);

    /// <summary>Mesh renderers and particle renderers, in the order they were added.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<TextMesh> Texts => _texts;

    internal void Add(Renderer r) => _renderers.Add(r);

    internal void Remove(Renderer r) => _renderers.Remove(r);

    internal void Add(Camera c) => _cameras.Add(c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(TextMesh t) => _texts.Add(t);

    internal void Remove(TextMesh t) => _texts.Remove(t);
}

using System.Diagnostics;
using Flagrun.Desktop.Fonts;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Mesh = Flagrun.Engine.Rendering.Mesh;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Gets a newly built scene onto the GPU before its pieces come into view: every mesh its renderers hold (out of
/// view and inactive ones too, and their stand-ins for the distance), every sprite its materials and images name,
/// then every other sprite the game has registered, and the characters of its texts into the font atlas. The work
/// is spread over the frames after the build within a time budget, a large one while the world is covered (the
/// transition mask closed), so that no upload or rasterising waits for the moment a coin, a screen or an effect
/// first shows.
/// </summary>
internal sealed class ScenePreparation
{
    private readonly Queue<Mesh> _meshes = new();
    private readonly Queue<Sprite> _sprites = new();
    private readonly HashSet<int> _queuedSprites = [];
    private readonly List<Graphic> _graphics = [];
    private Scene? _scene;

    /// <summary>Items still to prepare for the current scene.</summary>
    public int Pending => _meshes.Count + _sprites.Count;

    /// <summary>Whether <paramref name="scene"/> is the one prepared (or being prepared) now.</summary>
    public bool IsFor(Scene scene) => ReferenceEquals(_scene, scene);

    /// <summary>
    /// Queues what <paramref name="scene"/> will draw. Runs once per scene, on its first drawn frame: the lists
    /// it fills are the scene's, not the frame's.
    /// </summary>
    public void Begin(Scene scene, FontAtlas font, Mesh fragmentCube)
    {
        _scene = scene;
        _meshes.Clear();
        _sprites.Clear();
        _queuedSprites.Clear();
        var world = RenderWorld.For(scene);
        var renderers = world.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            switch (renderers[r])
            {
                case MeshRenderer { Mesh: { VertexCount: > 0 } mesh } meshRenderer:
                    _meshes.Enqueue(mesh);
                    if (meshRenderer.DistantMesh is { VertexCount: > 0 } distant)
                    {
                        _meshes.Enqueue(distant);
                    }

                    QueueMaterialSprites(meshRenderer);
                    break;
                case ParticleSystemRenderer particles:
                    if (particles.Kind == ParticleKind.Mesh)
                    {
                        _meshes.Enqueue(particles.Mesh ?? fragmentCube);
                    }

                    QueueMaterialSprites(particles);
                    break;
            }
        }

        // One walk over the UI: images' sprites are queued, and the characters of texts are gathered now, since a
        // character new to the atlas would rebuild it when its text first shows.
        _graphics.Clear();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(_graphics, includeInactive: true);
        }

        foreach (var graphic in _graphics)
        {
            switch (graphic)
            {
                case Image image:
                    QueueSprite(image.Sprite);
                    break;
                case Text text:
                    font.Codepoints.Add(text.PlainText);
                    break;
            }
        }

        _graphics.Clear();

        // Sprites a script may put on an image later (flag cloths, screens' icons), least urgent.
        var all = Sprites.All;
        for (var i = 0; i < all.Count; i++)
        {
            QueueSprite(all[i]);
        }

        var worldTexts = world.Texts;
        for (var i = 0; i < worldTexts.Count; i++)
        {
            font.Codepoints.Add(worldTexts[i].Text);
        }
    }

    /// <summary>
    /// Prepares queued items until <paramref name="budget"/> has passed (at least one item when any is left);
    /// returns how many were done.
    /// </summary>
    public int Work(TimeSpan budget, Func<Mesh, bool> uploadMesh, Action<Sprite> uploadSprite)
    {
        var start = Stopwatch.GetTimestamp();
        var done = 0;
        while (Pending > 0 && (done == 0 || Stopwatch.GetElapsedTime(start) < budget))
        {
            if (_meshes.TryDequeue(out var mesh))
            {
                if (!uploadMesh(mesh))
                {
                    // Already on the GPU: costs nothing, so does not count against the budget.
                    continue;
                }
            }
            else
            {
                uploadSprite(_sprites.Dequeue());
            }

            done++;
        }

        return done;
    }

    private void QueueMaterialSprites(Renderer renderer)
    {
        foreach (var material in renderer.SharedMaterials)
        {
            if (material?.Sprite is { } name && Sprites.TryGet(name, out var sprite))
            {
                QueueSprite(sprite);
            }
        }
    }

    private void QueueSprite(Sprite? sprite)
    {
        if (sprite is not null && _queuedSprites.Add(sprite.Id))
        {
            _sprites.Enqueue(sprite);
        }
    }
}

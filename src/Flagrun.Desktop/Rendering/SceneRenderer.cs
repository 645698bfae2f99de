// Over 450 lines: the scene pass's culling, batching, instancing and draw order share one set of per-frame lists.
using System.Numerics;
using System.Runtime.CompilerServices;
using Flagrun.Desktop.Fonts;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;
using Raylib_cs;
using Material = Flagrun.Engine.Rendering.Material;
using Mesh = Flagrun.Engine.Rendering.Mesh;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Draws the active scene's cameras (by depth) with what their scene holds: mesh renderers (opaque, then the sky
/// behind them, then see-through), particles and world texts. Meshes wholly outside a camera's view are not sent. Each mesh is
/// uploaded once and again only when its version changes, before it comes into view where the frames allow
/// (<see cref="ScenePreparation"/>); a mesh its scene no longer holds is unloaded after a while.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Frames a mesh may go undrawn and unheld before its GPU copy is freed (about ten seconds at 60 Hz).</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>Horizontal strips of the sky gradient; the colour is exact at each strip edge.</summary>
    private const int SkyBands = 32;

    /// <summary>How far out the sky strips lie, as a share of the far clip distance (inside it, behind everything).</summary>
    private const float SkyDepthFraction = 0.98f;

    private const int SkyQuads = 0x0007;

    private readonly WorldRenderer _world;
    private readonly FontAtlas _font;
    private readonly SpriteTextures _textures;
    private readonly Dictionary<int, MeshEntry> _meshes = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<int> _evict = [];
    private static readonly Comparison<PartDraw> ByPartMaterialAndDepth = CompareByPartMaterialAndDepth;
    private static readonly Comparison<DrawGroup> NearestGroupFirst = CompareNearestGroupFirst;

    private readonly List<DrawItem> _drawItems = [];
    private readonly List<PartDraw> _partDraws = [];
    private readonly List<DrawGroup> _groups = [];
    private Matrix4x4[] _instanceModels = new Matrix4x4[64];
    private readonly ScenePreparation _preparation = new();
    private readonly Func<Mesh, bool> _prepareMesh;
    private readonly Action<Sprite> _prepareSprite;
    private int _frame;
    private int _sceneFrame;
    private bool _drawnOnce;
    // Small pieces closer than this to the camera, along its view, are not drawn (world units).
    internal const float NEAR_CULL_DEPTH = 3.5f;
    private const float NEAR_CULL_RADIUS = 2f;

    // Whether the opaque pass blends at the moment (see OpaqueBegin).
    private bool _blending = true;
    private Frustum _frustum;
    private Vector3 _eye;
    private Vector3 _forward;

    // Whether renderers' stand-ins for the distance may be drawn: not through a caller's flat (orthographic) view,
    // where a far piece is as large as a near one.
    private bool _distantStandIns;
    // What a mesh particle without a mesh of its own is drawn as.
    private readonly Mesh _fragmentCube = Primitives.Cube();
    private readonly ParticleSprites _sprites = new();

    public SceneRenderer(WorldRenderer world, FontAtlas font, SpriteTextures textures)
    {
        _world = world;
        _font = font;
        _textures = textures;
        _prepareMesh = PrepareMesh;
        _prepareSprite = sprite => _textures.For(sprite);
    }

    public int UploadedMeshCount => _meshes.Count;

    /// <summary>Mesh renderers left out because they were out of every camera's view, since start-up.</summary>
    public long Culled { get; private set; }

    /// <summary>Mesh uploads so far (first uploads and re-uploads after a change).</summary>
    public int Uploads { get; private set; }

    public void Draw() => Draw(worldHidden: false);

    /// <summary>
    /// Draws the active scene's cameras; with <paramref name="worldHidden"/> (something opaque covers the whole
    /// window) only clears. A scene drawn for the first time is queued for <see cref="Prepare"/>.
    /// </summary>
    public void Draw(bool worldHidden)
    {
        _frame++;
        var scene = SceneManager.ActiveScene;
        var world = RenderWorld.For(scene);
        if (!_preparation.IsFor(scene))
        {
            _preparation.Begin(scene, _font, _fragmentCube);
            ReserveFrameLists(world);
            _sceneFrame = 0;
            _drawnOnce = false;
        }

        _sceneFrame++;

        // Once everything is on the GPU, the covered world is drawn a single time all the same: the renderer
        // compiles its shader variants then, under the cover, not in the frame the mask starts to open.
        if (worldHidden && !_drawnOnce && _preparation.Pending == 0)
        {
            worldHidden = false;
        }

        _drawnOnce |= !worldHidden;
        CollectCameras(world.Cameras);
        if (worldHidden || !FirstCameraClearsAll())
        {
            GlClear.ColorAndDepth(Raylib_cs.Color.Black);
        }

        if (!worldHidden)
        {
            var settings = RenderSettings.For(scene);
            foreach (var camera in _cameras)
            {
                DrawCamera(camera, world, settings);
            }
        }

        if (_frame % 60 == 0)
        {
            EvictUnused(world);
        }
    }

    /// <summary>Items of the scene still waiting to be uploaded or rasterised.</summary>
    public int PreparationPending => _preparation.Pending;

    /// <summary>
    /// Uploads what the active scene will draw (meshes, sprites) for up to <paramref name="budget"/>; nothing in a
    /// scene's first frame, which already carries the scene's build and what is in view.
    /// </summary>
    public int Prepare(TimeSpan budget) => _sceneFrame <= 1 ? 0 : _preparation.Work(budget, _prepareMesh, _prepareSprite);

    /// <summary>The camera's picture as the GPU gets it, with the screen's aspect (as the engine projects).</summary>
    public static CameraView ViewOf(Camera camera) => new(
        camera.Transform.Position,
        camera.Transform.Rotation,
        camera.FieldOfView,
        camera.NearClipPlane,
        camera.FarClipPlane,
        Camera.Aspect);

    public void Dispose()
    {
        foreach (var entry in _meshes.Values)
        {
            entry.Dispose();
        }

        _meshes.Clear();
        _sprites.Dispose();
    }

    private void DrawCamera(Camera camera, RenderWorld world, RenderSettings settings)
    {
        SkyMaterial? gradientSky = null;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox when settings.Skybox is SkyMaterial sky:
                // Filled in after the opaque meshes, only where they left the far plane showing.
                GlClear.ColorAndDepth(ColorConvert.ToColor(sky.HorizonColor));
                gradientSky = sky;
                break;
            case CameraClearFlags.Skybox when settings.Skybox is { } flat:
                GlClear.ColorAndDepth(ColorConvert.ToColor(flat.Color));
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                GlClear.ColorAndDepth(ColorConvert.ToColor(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                GlClear.Depth();
                break;
            default:
                // Nothing keeps the picture and its depth so far.
                break;
        }

        BeginView(ViewOf(camera), settings, distantStandIns: true);
        DrawMeshes(world, transparent: false);
        if (gradientSky is not null)
        {
            DrawSkyBehind(camera, gradientSky);
        }

        DrawSeeThroughAndEnd(world);
    }

    /// <summary>
    /// Draws the active scene's world through a view of the caller's (the orthographic one of a long picture of a
    /// stage) over what the target holds already: no clear and no sky, which such a caller paints to its own shape.
    /// Every renderer shows its own mesh, never its stand-in for the distance.
    /// </summary>
    public void DrawView(in CameraView view, RenderSettings settings)
    {
        var world = RenderWorld.For(SceneManager.ActiveScene);
        BeginView(view, settings, distantStandIns: false);
        DrawMeshes(world, transparent: false);
        DrawSeeThroughAndEnd(world);
    }

    private void BeginView(in CameraView view, RenderSettings settings, bool distantStandIns)
    {
        _distantStandIns = distantStandIns;
        _world.Light = LightSettings.From(settings);
        _frustum = new Frustum(view);
        _eye = view.Position;
        _forward = Vector3.Transform(Vector3.UnitZ, view.Rotation);
        _world.Begin(view);
    }

    /// <summary>What follows the opaque meshes and the sky: see-through meshes, particles and world texts.</summary>
    private void DrawSeeThroughAndEnd(RenderWorld world)
    {
        DrawMeshes(world, transparent: true);
        DrawParticles(world);
        var texts = world.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.IsVisible)
            {
                WorldTextDrawer.Draw(text, _font);
            }
        }

        _world.End();
    }

    /// <summary>
    /// A small piece (a coin, a star) that comes within a few units of the lens: drawn it would fill the screen as a
    /// flat disc over everything, so it is left out until it is further off.
    /// </summary>
    internal static bool TooNear(in Bounds bounds, Vector3 eye, Vector3 forward) =>
        bounds.Extents.Length() <= NEAR_CULL_RADIUS && Vector3.Dot(bounds.Center - eye, forward) < NEAR_CULL_DEPTH;

    private void DrawMeshes(RenderWorld world, bool transparent)
    {
        // Index loops: a foreach over the read-only list would box its enumerator every frame.
        var renderers = world.Renderers;
        _drawItems.Clear();
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer is not MeshRenderer { IsVisible: true, Mesh: { } mesh } meshRenderer || mesh.VertexCount == 0)
            {
                continue;
            }

            if (meshRenderer.SharedMaterials.Length == 0 || !HasPass(meshRenderer.SharedMaterials, mesh.SubMeshCount, transparent))
            {
                continue;
            }

            var localToWorld = meshRenderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(localToWorld);
            if (!_frustum.Intersects(bounds) || TooNear(bounds, _eye, _forward))
            {
                Culled++;
                continue;
            }

            var drawn = _distantStandIns ? MeshAtDistance(meshRenderer, mesh, bounds, _eye) : mesh;
            _drawItems.Add(new DrawItem(meshRenderer, drawn, localToWorld, Vector3.Dot(bounds.Center - _eye, _forward)));
        }

        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_drawItems);
        if (transparent)
        {
            // Blended: in the scene's order, one by one.
            foreach (ref readonly var item in items)
            {
                var materials = item.Renderer.SharedMaterials;
                var entry = EntryFor(item.Mesh);
                for (var i = 0; i < entry.SubMeshes.Length; i++)
                {
                    var material = materials[Math.Min(i, materials.Length - 1)];
                    if (InPass(material, transparent))
                    {
                        _world.DrawMesh(entry.SubMeshes[i], item.LocalToWorld, material!.Color.ToVector4(), EmissionOf(material), material.Lit, TextureOf(material));
                    }
                }
            }

            return;
        }

        DrawOpaqueGathered(items);
    }

    /// <summary>
    /// The renderer's lighter stand-in when no part of its box (<paramref name="bounds"/>, in the world) is nearer
    /// <paramref name="eye"/> than its switch distance, else its own mesh.
    /// </summary>
    internal static Mesh MeshAtDistance(MeshRenderer renderer, Mesh mesh, in Bounds bounds, Vector3 eye) =>
        renderer.DistantMesh is { VertexCount: > 0 } distant
        && Vector3.DistanceSquared(eye, Vector3.Clamp(eye, bounds.Min, bounds.Max)) >= renderer.DistantFrom * renderer.DistantFrom
            ? distant
            : mesh;

    /// <summary>
    /// Opaque parts gathered by mesh part and material, so the copies of one piece (stage blocks, coins, the
    /// background spread along the stage) go to the GPU in one instanced draw instead of one draw each.
    /// </summary>
    private void DrawOpaqueGathered(ReadOnlySpan<DrawItem> items)
    {
        _partDraws.Clear();
        foreach (ref readonly var item in items)
        {
            var materials = item.Renderer.SharedMaterials;
            var entry = EntryFor(item.Mesh);
            var model = GlSpace.ToRaylib(item.LocalToWorld);
            for (var i = 0; i < entry.SubMeshes.Length; i++)
            {
                // A mesh with more parts than slots draws the extra parts with the last material.
                var material = materials[Math.Min(i, materials.Length - 1)];
                if (InPass(material, transparent: false))
                {
                    var part = entry.SubMeshes[i];
                    _partDraws.Add(new PartDraw(part, material!, RuntimeHelpers.GetHashCode(material), model, item.Depth, _partDraws.Count));
                }
            }
        }

        var draws = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_partDraws);
        draws.Sort(ByPartMaterialAndDepth);
        _groups.Clear();
        var start = 0;
        while (start < draws.Length)
        {
            var end = start + 1;
            while (end < draws.Length && draws[end].Part == draws[start].Part && draws[end].Material == draws[start].Material)
            {
                end++;
            }

            _groups.Add(new DrawGroup(start, end - start, draws[start].Depth, _groups.Count));
            start = end;
        }

        // Nearest groups first and, inside a group, nearest copies first: the depth test then turns away the
        // pixels of what lies behind before a software rasteriser shades them.
        var groups = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_groups);
        groups.Sort(NearestGroupFirst);
        OpaqueBegin();
        foreach (ref readonly var group in groups)
        {
            ref readonly var first = ref draws[group.Start];
            var material = first.Material;
            var texture = TextureOf(material);
            // A sprite may carry see-through texels on an opaque surface: those still blend.
            Blend(texture.Id != 0);
            if (group.Count == 1)
            {
                _world.DrawPlacedMesh(first.Part, first.Model, material.Color.ToVector4(), EmissionOf(material), material.Lit, texture);
                continue;
            }

            if (_instanceModels.Length < group.Count)
            {
                _instanceModels = new Matrix4x4[Math.Max(group.Count, _instanceModels.Length * 2)];
            }

            for (var k = 0; k < group.Count; k++)
            {
                _instanceModels[k] = draws[group.Start + k].Model;
            }

            _world.DrawMeshInstanced(first.Part, _instanceModels, group.Count, material.Color.ToVector4(), EmissionOf(material), material.Lit, texture);
        }

        OpaqueEnd();
    }

    /// <summary>
    /// Opaque draws with blending off: raylib leaves it on for everything, and a software renderer then reads,
    /// mixes and writes back every covered pixel even where the alpha is 1, which is most of its work.
    /// </summary>
    private void OpaqueBegin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        _blending = false;
    }

    private void OpaqueEnd()
    {
        Rlgl.DrawRenderBatchActive();
        Blend(true);
    }

    private void Blend(bool on)
    {
        if (on != _blending)
        {
            if (on)
            {
                Rlgl.EnableColorBlend();
            }
            else
            {
                Rlgl.DisableColorBlend();
            }

            _blending = on;
        }
    }

    private static Vector3 EmissionOf(Material material) => new(material.Emission.R, material.Emission.G, material.Emission.B);

    private Texture2D TextureOf(Material material) =>
        material.Sprite is { } name && Sprites.TryGet(name, out var sprite) && sprite is not null ? _textures.For(sprite) : default;

    private static int CompareByPartMaterialAndDepth(PartDraw a, PartDraw b)
    {
        var byPart = a.Part.Id.CompareTo(b.Part.Id);
        if (byPart != 0)
        {
            return byPart;
        }

        var byMaterial = a.MaterialKey.CompareTo(b.MaterialKey);
        if (byMaterial != 0)
        {
            return byMaterial;
        }

        var byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    }

    private static int CompareNearestGroupFirst(DrawGroup a, DrawGroup b)
    {
        var byDepth = a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    }

    private static bool InPass(Material? material, bool transparent) =>
        material is not null && (material.Color.A < 1f) == transparent && material.Color.A > 0f;

    /// <summary>Whether any part of the mesh is drawn in this pass (opaque or see-through).</summary>
    private static bool HasPass(ReadOnlySpan<Material?> materials, int subMeshCount, bool transparent)
    {
        for (var i = 0; i < Math.Max(subMeshCount, 1); i++)
        {
            if (InPass(materials[Math.Min(i, materials.Length - 1)], transparent))
            {
                return true;
            }
        }

        return false;
    }

    private void DrawParticles(RenderWorld world)
    {
        var begun = false;
        var renderers = world.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (renderer is not ParticleSystemRenderer { IsVisible: true } particles || particles.System is not { ParticleCount: > 0 } system)
            {
                continue;
            }

            if (!begun)
            {
                _world.BeginParticles();
                begun = true;
            }

            GpuMesh? fragment = null;
            if (particles.Kind == ParticleKind.Mesh)
            {
                fragment = EntryFor(particles.Mesh ?? _fragmentCube).SubMeshes[0];
            }

            ParticleDrawer.Draw(particles, system, _world, fragment, _sprites);
        }

        if (begun)
        {
            _world.EndParticles();
        }
    }

    private MeshEntry EntryFor(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.Version != mesh.Version)
            {
                entry.Dispose();
                entry = Upload(mesh);
                _meshes[mesh.Id] = entry;
            }
        }
        else
        {
            entry = Upload(mesh);
            _meshes.Add(mesh.Id, entry);
        }

        entry.LastFrame = _frame;
        return entry;
    }

    private MeshEntry Upload(Mesh mesh)
    {
        Uploads++;
        var parts = new GpuMesh[mesh.SubMeshCount];
        for (var i = 0; i < parts.Length; i++)
        {
            var sub = mesh.GetSubMesh(i);
            var uvs = mesh.Uvs.Length == mesh.VertexCount ? mesh.Uvs : [];
            parts[i] = GpuMesh.Upload(mesh.Vertices, mesh.Normals, mesh.HasColors ? mesh.Colors : [], uvs, mesh.Indices.Slice(sub.IndexStart, sub.IndexCount));
        }

        return new MeshEntry(mesh.Version, parts);
    }

    /// <summary>
    /// Frees meshes neither drawn nor held by the scene for a while: a piece out of view for long (the stage's far
    /// end) stays uploaded, one whose scene is gone is let go.
    /// </summary>
    private void EvictUnused(RenderWorld world)
    {
        var renderers = world.Renderers;
        for (var r = 0; r < renderers.Count; r++)
        {
            var (mesh, distant) = renderers[r] switch
            {
                MeshRenderer m => (m.Mesh, m.DistantMesh),
                ParticleSystemRenderer { Kind: ParticleKind.Mesh } p => (p.Mesh, null),
                _ => (null, null),
            };
            Hold(mesh);
            Hold(distant);
        }

        _evict.Clear();
        foreach (var (id, entry) in _meshes)
        {
            if (_frame - entry.LastFrame > EvictAfterFrames)
            {
                _evict.Add(id);
            }
        }

        foreach (var id in _evict)
        {
            _meshes.Remove(id, out var entry);
            entry?.Dispose();
        }
    }

    private void Hold(Mesh? mesh)
    {
        if (mesh is not null && _meshes.TryGetValue(mesh.Id, out var held))
        {
            held.LastFrame = _frame;
        }
    }

    /// <summary>Uploads the mesh unless its current version is on the GPU already; true if it uploaded.</summary>
    private bool PrepareMesh(Mesh mesh)
    {
        if (mesh.VertexCount == 0 || (_meshes.TryGetValue(mesh.Id, out var entry) && entry.Version == mesh.Version))
        {
            return false;
        }

        EntryFor(mesh);
        return true;
    }

    /// <summary>
    /// Sizes the frame's lists for everything the scene could show at once, so they do not grow (and allocate)
    /// in the middle of a run when a busy stretch of the stage comes into view.
    /// </summary>
    private void ReserveFrameLists(RenderWorld world)
    {
        var renderers = world.Renderers;
        var parts = 0;
        for (var r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is MeshRenderer { Mesh: { } mesh } meshRenderer)
            {
                parts += Math.Max(Math.Max(mesh.SubMeshCount, meshRenderer.DistantMesh?.SubMeshCount ?? 0), 1);
            }
        }

        _drawItems.EnsureCapacity(renderers.Count);
        _partDraws.EnsureCapacity(parts);
        _groups.EnsureCapacity(parts);
        if (_instanceModels.Length < parts)
        {
            _instanceModels = new Matrix4x4[parts];
        }
    }

    /// <summary>Whether the first camera drawn fills the window itself, so a black clear before it would be wasted.</summary>
    private bool FirstCameraClearsAll() =>
        _cameras.Count > 0 && _cameras[0].ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor;

    private void CollectCameras(IReadOnlyList<Camera> cameras)
    {
        _cameras.Clear();
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled)
            {
                // Insertion keeps equal depths in the order the cameras were added.
                var at = _cameras.Count;
                while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
                {
                    at--;
                }

                _cameras.Insert(at, camera);
            }
        }
    }

    /// <summary>
    /// The sky by view direction, as strips across the screen laid just inside the far plane: drawn after the
    /// opaque meshes, the depth test keeps it to the pixels nothing else covered, so a software renderer does not
    /// shade the whole window twice. Each strip's edges take the colour of the ray through their middle.
    /// </summary>
    private void DrawSkyBehind(Camera camera, SkyMaterial sky)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        var depth = camera.FarClipPlane * SkyDepthFraction;
        OpaqueBegin();
        Rlgl.DisableBackfaceCulling();
        _world.BeginVertexColor();
        var lowerLeft = SkyPoint(camera, forward, depth, 0f, 0f);
        var lowerRight = SkyPoint(camera, forward, depth, Screen.Width, 0f);
        var lowerColor = SkyColorAt(camera, sky, Screen.Width * 0.5f, 0f);
        for (var band = 1; band <= SkyBands; band++)
        {
            var y = Screen.Height * band / (float)SkyBands;
            var upperLeft = SkyPoint(camera, forward, depth, 0f, y);
            var upperRight = SkyPoint(camera, forward, depth, Screen.Width, y);
            var upperColor = SkyColorAt(camera, sky, Screen.Width * 0.5f, y);
            Rlgl.Begin(SkyQuads);
            SkyVertex(lowerLeft, lowerColor);
            SkyVertex(lowerRight, lowerColor);
            SkyVertex(upperRight, upperColor);
            SkyVertex(upperLeft, upperColor);
            Rlgl.End();
            (lowerLeft, lowerRight, lowerColor) = (upperLeft, upperRight, upperColor);
        }

        _world.EndVertexColor();
        OpaqueEnd();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where the ray through a screen point meets the plane <paramref name="depth"/> ahead of the camera.</summary>
    private static Vector3 SkyPoint(Camera camera, Vector3 forward, float depth, float screenX, float screenY)
    {
        var ray = camera.ScreenPointToRay(new Vector2(screenX, screenY));
        var along = Vector3.Dot(ray.Direction, forward);
        return camera.Transform.Position + (ray.Direction * (depth / Math.Max(along, 1e-3f)));
    }

    private static void SkyVertex(Vector3 engine, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(engine.X, engine.Y, engine.Z);
    }

    private static Raylib_cs.Color SkyColorAt(Camera camera, SkyMaterial sky, float screenX, float screenY) =>
        ColorConvert.ToColor(sky.Evaluate(camera.ScreenPointToRay(new Vector2(screenX, screenY)).Direction.Y));

    /// <summary>A mesh renderer in view this frame, with how far ahead of the camera its box's centre lies.</summary>
    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 LocalToWorld, float Depth);

    /// <summary>One opaque part to draw: which uploaded part, with which material, placed by a raylib model matrix.</summary>
    private readonly record struct PartDraw(GpuMesh Part, Material Material, int MaterialKey, Matrix4x4 Model, float Depth, int Order);

    /// <summary>A run of part draws that go out together, and the depth of its nearest copy.</summary>
    private readonly record struct DrawGroup(int Start, int Count, float Depth, int Order);

    private sealed class MeshEntry(int version, GpuMesh[] subMeshes) : IDisposable
    {
        public int Version { get; } = version;

        public GpuMesh[] SubMeshes { get; } = subMeshes;

        public int LastFrame { get; set; }

        public void Dispose()
        {
            foreach (var part in SubMeshes)
            {
                part.Dispose();
            }
        }
    }
}

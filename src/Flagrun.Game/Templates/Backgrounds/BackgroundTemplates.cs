using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Templates.Backgrounds;

/// <summary>
/// The background templates "Prefabs/Backgrounds/Background_{0}" for theme ids 0 to 3. Each holds a
/// <see cref="Background"/> whose ground strip and hill range are template instances of their own, so
/// <see cref="Background.Spread"/> can copy them along the stage, plus a sky layer that stays in view.
/// </summary>
public static class BackgroundTemplates
{
    public const string PATH_FORMAT = ThemeManager.BACKGROUND_PATH_FORMAT;
    public const string BOTTOM_PATH_FORMAT = "Prefabs/Backgrounds/Bottom_{0}";
    public const string HILL_PATH_FORMAT = "Prefabs/Backgrounds/Hill_{0}";
    public const string BOTTOM_NAME = "Bottom";
    public const string HILL_NAME = "BgHill";
    public const string SKY_NAME = "Sky";

    /// <summary>
    /// The first strip and range end at the stage's start (x = 0) so the view behind the start is filled too;
    /// the spread copies carry them on to the right.
    /// </summary>
    public static readonly Vector3 BottomStart = new(-Background.BOTTOM_LENGTH * 0.5f, 0f, 0f);

    public static readonly Vector3 HillStart = new(-Background.HILL_LENGTH * 0.5f, 0f, 0f);

    /// <summary>
    /// How near the camera a ground strip's box may come before its full shapes are drawn instead of the coarse
    /// ones (<see cref="ThemeScenery.Distant"/>): from there on a tree's crown is at most some twenty pixels across in a
    /// 960-pixel-high window, where a ball of eight sides shows the same outline as one of ten.
    /// </summary>
    public const float BOTTOM_DISTANT_FROM = 250f;

    private static readonly Dictionary<string, (Mesh Mesh, Material?[] Materials)> Pieces = [];

    public static void Register()
    {
        for (var theme = 0; theme < Consts.BG_SKINS; theme++)
        {
            var scenery = ThemeScenery.For(theme);
            var id = theme;
            Resources.Register(string.Format(BOTTOM_PATH_FORMAT, theme), root => Piece(root, string.Format(BOTTOM_PATH_FORMAT, id), scenery.Bottom, 0x51A7E3u + (uint)id, ThemeScenery.Distant, BOTTOM_DISTANT_FROM));
            Resources.Register(string.Format(HILL_PATH_FORMAT, theme), root => Piece(root, string.Format(HILL_PATH_FORMAT, id), scenery.Hills, 0x9E3779B1u + (uint)id));
            Resources.Register(string.Format(PATH_FORMAT, theme), root => Build(root, id, scenery));
        }
    }

    private static void Build(GameObject root, int themeId, ThemeScenery scenery)
    {
        var background = root.AddComponent<Background>();
        background.backgroundId = themeId;
        root.AddComponent<BackgroundAtmosphere>().themeId = themeId;
        background.bottom = Resources.Instantiate(string.Format(BOTTOM_PATH_FORMAT, themeId), root.Transform);
        background.bottom.Name = BOTTOM_NAME;
        background.bottom.Transform.LocalPosition = BottomStart;
        background.bgHill = Resources.Instantiate(string.Format(HILL_PATH_FORMAT, themeId), root.Transform);
        background.bgHill.Name = HILL_NAME;
        background.bgHill.Transform.LocalPosition = HillStart;

        var sky = new GameObject(SKY_NAME, root.Transform);
        sky.AddComponent<SkyLayer>();
        var (mesh, materials) = Shared(string.Format(PATH_FORMAT, themeId) + "/" + SKY_NAME, SKY_NAME, scenery.Sky, 0x7F4A7C15u + (uint)themeId);
        var renderer = sky.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Materials = materials;
    }

    /// <summary>
    /// One spread piece: its shapes as the theme made them and, with <paramref name="distant"/>, the same shapes
    /// through it for when the camera is at least <paramref name="distantFrom"/> away (same placement, same
    /// material slots). A hill range has none: its clouds are the only shapes small enough, and coarse ones
    /// spared fewer triangles than the extra draw cost.
    /// </summary>
    private static void Piece(GameObject root, string path, Action<Scenery> fill, uint seed, Func<Mesh, Mesh>? distant = null, float distantFrom = float.PositiveInfinity)
    {
        var piece = Shared(path, root.Name, fill, seed);
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = piece.Mesh;
        renderer.Materials = piece.Materials;
        if (distant is null)
        {
            return;
        }

        var far = Shared(path + " distant", root.Name, fill, seed, distant);
        if (!far.Materials.SequenceEqual(piece.Materials))
        {
            throw new InvalidOperationException($"{path}: its distant shapes take other material slots than its own");
        }

        renderer.DistantMesh = far.Mesh;
        renderer.DistantFrom = distantFrom;
    }

    /// <summary>
    /// Every build of a theme's background is the same (its shapes come from a fixed seed), so each merged mesh
    /// is built once and shared: a retry neither rebuilds it nor sends it to the GPU again.
    /// </summary>
    private static (Mesh Mesh, Material?[] Materials) Shared(string key, string name, Action<Scenery> fill, uint seed, Func<Mesh, Mesh>? shape = null)
    {
        if (!Pieces.TryGetValue(key, out var piece))
        {
            var shapes = new Scenery(name, seed, shape);
            fill(shapes);
            piece = shapes.Build();
            Pieces.Add(key, piece);
        }

        return piece;
    }
}

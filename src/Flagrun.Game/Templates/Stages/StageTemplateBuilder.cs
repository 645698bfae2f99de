using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Game.Templates.Stages;

/// <summary>
/// Turns a checked stage file into the stage hierarchy: the <see cref="Stage"/> root with its start marker,
/// the floor groups under <see cref="FloorsList"/> (the goal block is the last group's only floor), the
/// objects, <see cref="CoinsList"/>, <see cref="TrophiesList"/>, the <see cref="TutorialsList"/> of a
/// tutorial stage, and the goal. Every collider sits on its own object carrying its tag. Each family of
/// pieces has its own file with its own measures: floors, hazards (the objects), collectibles, and the goal.
/// </summary>
public static partial class StageTemplateBuilder
{
    // Depth of every piece along z, in world units: deep enough to read as solid from the side-on camera.
    public const float DEPTH = 6f;

    // Face colliders: the top slab and the side walls below it.
    public const float FACE_THICKNESS = 0.5f;

    /// <summary>A face is at most this share of a thin piece's height, so its slabs never meet.</summary>
    public const float FACE_MAX_SHARE = 0.3f;

    public const string FLOORS_NAME = "Floors";
    public const string OBJECTS_NAME = "Objects";
    public const string COINS_NAME = "Coins";
    public const string TROPHIES_NAME = "Trophies";
    public const string TUTORIALS_NAME = "Tutorials";
    public const string GOAL_GROUP_NAME = "Goal";
    public const string START_NAME = "Start";

    private const float HALF = 0.5f;

    private static readonly Dictionary<(PieceKind Kind, int Index), string> FallbackNames = [];

    public static void Build(GameObject root, StageFile file)
    {
        var stage = root.AddComponent<Stage>();
        if (file.Start is { } start)
        {
            stage.start = Child(root.Transform, START_NAME, new Vector3(start, 0));
        }

        var floors = Child(root.Transform, FLOORS_NAME, Vector3.Zero);
        var groups = new List<Transform?>();
        foreach (var group in file.FloorGroups)
        {
            var groupObject = Child(floors.Transform, group.Name, Vector3.Zero);
            groups.Add(groupObject.Transform);
            foreach (var piece in group.Pieces)
            {
                BuildFloorPiece(groupObject.Transform, piece);
            }
        }

        var goalGroup = Child(floors.Transform, GOAL_GROUP_NAME, Vector3.Zero);
        groups.Add(goalGroup.Transform);
        stage.goal = BuildGoal(goalGroup.Transform, file.Goal);

        var objects = Child(root.Transform, OBJECTS_NAME, Vector3.Zero);
        foreach (var piece in file.Objects)
        {
            BuildObject(objects.Transform, piece);
        }

        var coins = Child(root.Transform, COINS_NAME, Vector3.Zero);
        var coinXs = new List<float>();
        foreach (var piece in file.Coins)
        {
            BuildCollectible(coins.Transform, Vector2.Zero, piece, coinXs);
        }

        var sparkles = CoinSparkles(coins.Transform, coinXs);

        var trophies = Child(root.Transform, TROPHIES_NAME, Vector3.Zero);
        foreach (var piece in file.Trophies)
        {
            BuildCollectible(trophies.Transform, Vector2.Zero, piece, coinXs: null);
        }

        if (file.Tutorials.Count > 0)
        {
            var tutorials = Child(root.Transform, TUTORIALS_NAME, Vector3.Zero);
            foreach (var piece in file.Tutorials)
            {
                BuildTutorial(tutorials.Transform, piece);
            }

            tutorials.AddComponent<TutorialsList>();
        }

        // The lists number their members when they wake, after the whole stage exists.
        floors.AddComponent<FloorsList>().floorsObjects = [.. groups];
        coins.AddComponent<CoinsList>().sparkles = sparkles;
        trophies.AddComponent<TrophiesList>();
    }

    /// <summary>The piece's id or name, else its kind and its place among its siblings ("Coin_3").</summary>
    private static string NameOf(StagePiece piece, int index) => piece.Id ?? piece.Name ?? FallbackName(piece.Kind, index);

    private static string NameOf(StagePiece piece, string fallback) => piece.Id ?? piece.Name ?? fallback;

    /// <summary>"Coin_3": made once, since the same few hundred names come back on every build of a stage.</summary>
    private static string FallbackName(PieceKind kind, int index)
    {
        if (!FallbackNames.TryGetValue((kind, index), out var name))
        {
            name = kind + "_" + index.ToString(CultureInfo.InvariantCulture);
            FallbackNames.Add((kind, index), name);
        }

        return name;
    }

    private static void BuildTutorial(Transform parent, StagePiece piece)
    {
        var go = Child(parent, NameOf(piece, parent.ChildCount), new Vector3(piece.Position, 0));
        go.Tag = TagName.TUTORIAL;
        var tutorial = go.AddComponent<Tutorial>();
        tutorial.text = piece.Text;
        tutorial.textJa = piece.TextJa;
        var collider = go.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(piece.Size * HALF, 0), Size = new Vector3(piece.Size, DEPTH) });
        tutorial.triggerCollider = collider;
    }

    /// <summary>The face slab's thickness for a piece of height <paramref name="height"/>.</summary>
    private static float FaceThickness(float height) => MathF.Min(FACE_THICKNESS, height * FACE_MAX_SHARE);

    private static Material Theme0(ThemeSurface surface) => ThemePalette.MaterialOf(ThemePalette.MEADOW, surface);

    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private static GameObject Visual(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material material)
    {
        var go = Child(parent, name, localPosition);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh }).ShareMaterials(EffectKit.Only(material));
        return go;
    }

    private static GameObject Visual(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material first, Material second) =>
        Visual(parent, name, mesh, localPosition, scale, [first, second]);

    /// <summary>A visual with several material slots; the renderer keeps its own copy of <paramref name="materials"/>.</summary>
    private static GameObject Visual(Transform parent, string name, Mesh mesh, Vector3 localPosition, Vector3 scale, Material?[] materials)
    {
        var go = Child(parent, name, localPosition);
        go.Transform.LocalScale = scale;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Materials = materials });
        return go;
    }

    private static BoxCollider Box(Transform parent, string name, string tag, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var go = Child(parent, name, new Vector3(centre, 0));
        go.Tag = tag;
        return go.AddComponent(new BoxCollider { Size = new Vector3(size, DEPTH), IsTrigger = trigger });
    }
}

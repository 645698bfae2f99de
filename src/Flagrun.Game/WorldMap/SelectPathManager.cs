/*
 * Builds the map's route at start and then answers questions about it. Start gathers the scene
 * objects per world, turns them into landmark values, and joins neighbours by navigation paths.
 * The first two tables share the world number as index, and a path's key is the pair of landmarks
 * in route order. The searches read these tables to find a neighbour, a path, a world or a
 * position, and they signal a miss with default, null, -1 or the zero vector.
 */
using System.Globalization;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Game.Core;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The map's route: per world the landmarks in route order, and one navigation path between each two
/// neighbours, stored forward only (going back walks the same path from its end). Built once before the
/// first frame, when the registries are complete; every lookup after that only reads.
/// </summary>
public class SelectPathManager : SingletonBehavior<SelectPathManager>
{
    public const string LEVEL_NOT_FOUND_FORMAT = "Level {0} is not found.";

    public GameObject? startPoint;
    public SelectLevelsList? selectLevels;
    public SelectWarpsList? warps;
    public SceneObjectsArr[] targets = [];

    public readonly Dictionary<(LandmarkData From, LandmarkData To), NavMeshPath> paths = [];

#pragma warning disable IDE1006 // the name the game's rules give it
    /// <summary>
    /// A world's slot stays null when it has fewer than two landmarks, so readers test for null
    /// first.
    /// </summary>
    private LandmarkData[]?[] targetsIndex = [];
#pragma warning restore IDE1006

    public IReadOnlyList<LandmarkData>? RouteOf(int world) => world >= 0 && world < targetsIndex.Length ? targetsIndex[world] : null;

    public int WorldCount => targetsIndex.Length;

    protected override void Start()
    {
        // Each step reads what the one before it stored, so the order cannot change: landmarks
        // come from targets, and path keys come from the landmarks.
        ConstructTargets();
        CreateIndex();
        ComputePaths();
    }

    public void ConstructTargets()
    {
        if (startPoint is null || selectLevels is null || warps is null)
        {
            return;
        }

        var worlds = Consts.STAGES_IN_WORLDS.Length;
        targets = new SceneObjectsArr[worlds];
        // Level ids run on across worlds. With world sizes 3 and 4, world 0 takes levels 0 to 2
        // and world 1 takes 3 to 6.
        var firstLevel = 0;
        for (var w = 0; w < worlds; w++)
        {
            var size = Consts.STAGES_IN_WORLDS[w];
            var list = new List<GameObject>(size + 2);
            // The warp back goes first and the warp onward goes last, so neighbours in the list
            // are neighbours on the route. World 0 has no warp back, and the last world has none
            // onward.
            if (w > 0 && warps.selectWarps.TryGetValue((w, w - 1), out var back))
            {
                list.Add(back.GameObject);
            }

            for (var level = firstLevel; level < firstLevel + size; level++)
            {
                if (selectLevels.selectLevels.TryGetValue(level, out var marker))
                {
                    list.Add(marker.GameObject);
                }
                else
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, LEVEL_NOT_FOUND_FORMAT, level));
                }
            }

            if (w < worlds - 1 && warps.selectWarps.TryGetValue((w, w + 1), out var forward))
            {
                list.Add(forward.GameObject);
            }

            // The slots close up behind a missing landmark, so the list holds only what was found.
            targets[w] = new SceneObjectsArr { objects = [.. list] };
            firstLevel += size;
        }
    }

    public void CreateIndex()
    {
        targetsIndex = new LandmarkData[]?[targets.Length];
        for (var w = 0; w < targets.Length; w++)
        {
            var objects = targets[w].objects;
            // A single landmark has no neighbour to walk to. The neighbour and world searches skip
            // this world, while the position searches still see its object through targets.
            if (objects.Length < 2)
            {
                continue;
            }

            var index = new LandmarkData[objects.Length];
            for (var j = 0; j < objects.Length; j++)
            {
                index[j] = LandmarkUtils.ExtractLandmarkDataFromSceneObject(objects[j]);
            }

            targetsIndex[w] = index;
        }
    }

    public void ComputePaths()
    {
        for (var w = 0; w < targets.Length; w++)
        {
            var objects = targets[w].objects;
            var index = targetsIndex[w];
            if (index is null)
            {
                continue;
            }

            for (var i = 1; i < objects.Length; i++)
            {
                // Stored whatever came back: the walker checks the corners when it is asked to follow one.
                paths[(index[i - 1], index[i])] = CalculatePathWith(objects[i - 1].Transform.Position, objects[i].Transform.Position);
            }
        }
    }

    /// <summary>
    /// Steps inside one world's list: in A, B, C, forward from B gives C and backward gives A. Past
    /// either end the result is default, since no path is stored from one world to the next.
    /// </summary>
    public LandmarkData SearchNextLandmark(LandmarkData landmark, bool isForward)
    {
        foreach (var index in targetsIndex)
        {
            if (index is null)
            {
                continue;
            }

            if (isForward)
            {
                var at = System.Array.IndexOf(index, landmark);
                if (at >= 0 && at < index.Length - 1)
                {
                    return index[at + 1];
                }
            }
            else
            {
                var at = System.Array.LastIndexOf(index, landmark);
                if (at > 0)
                {
                    return index[at - 1];
                }
            }
        }

        return default;
    }

    /// <summary>
    /// Keys hold the earlier landmark first, so the landmark is From when going forward and To when
    /// going backward. In A, B, C, asking at B yields (B, C) or (A, B).
    /// </summary>
    public (LandmarkData From, LandmarkData To) SearchLandmarkKey(LandmarkData landmark, bool isForward) =>
        isForward ? (landmark, SearchNextLandmark(landmark, true)) : (SearchNextLandmark(landmark, false), landmark);

    public NavMeshPath? SearchPathWithLandmark(LandmarkData landmark, bool isForward) =>
        paths.GetValueOrDefault(SearchLandmarkKey(landmark, isForward));

    public int DetectWorldWithLandmark(LandmarkData landmark)
    {
        for (var w = 0; w < targetsIndex.Length; w++)
        {
            if (targetsIndex[w] is { } index && System.Array.IndexOf(index, landmark) >= 0)
            {
                return w;
            }
        }

        return -1;
    }

    public Vector3 SearchLandmarkPosition(LandmarkData landmark)
    {
        foreach (var world in targets)
        {
            foreach (var sceneObject in world.objects)
            {
                if (LandmarkUtils.ExtractLandmarkDataFromSceneObject(sceneObject) == landmark)
                {
                    return sceneObject.Transform.Position;
                }
            }
        }

        return Vector3.Zero;
    }

    public LandmarkData SearchNearestLandmark(Vector3 position)
    {
        var best = float.PositiveInfinity;
        GameObject? nearest = null;
        foreach (var world in targets)
        {
            foreach (var sceneObject in world.objects)
            {
                // The squared distance is enough for ranking. It includes height, and on a tie the
                // landmark found first stays.
                var distance = Vector3.DistanceSquared(position, sceneObject.Transform.Position);
                if (distance < best)
                {
                    best = distance;
                    nearest = sceneObject;
                }
            }
        }

        return LandmarkUtils.ExtractLandmarkDataFromSceneObject(nearest);
    }

    public NavMeshPath CalculatePathWith(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        // Without a mesh in the scene the call is skipped and the new path is returned as it was
        // created.
        NavigationWorld.Of(GameObject.Scene).Mesh?.CalculatePath(from, to, path);
        return path;
    }
}

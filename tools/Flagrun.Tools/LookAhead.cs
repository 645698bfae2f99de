using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;
using Flagrun.Game.Screens;
using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>What the runner must see coming: a hazard, the face of a higher floor, or the edge of a pit.</summary>
internal enum ObstacleKind
{
    Hazard,
    Wall,
    Gap,
}

/// <summary>
/// One thing to see coming, as a rectangle in the stage's plane (world units). A missile flies at the runner once
/// it is within the launch distance; <see cref="LaunchX"/> is where that starts, or null.
/// </summary>
internal sealed record Obstacle(ObstacleKind Kind, string Name, Vector2 Min, Vector2 Max, float? LaunchX = null)
{
    /// <summary>How far a launched missile has come towards a runner at <paramref name="runnerX"/> (it flies at the runner's speed).</summary>
    public float Shift(float runnerX) =>
        LaunchX is { } launch ? MathF.Max(0f, runnerX - launch) * (-Consts.MISSILE_SPEED / Consts.PLAYER_SPEED_FORWARD) : 0f;
}

/// <summary>The look-ahead of one obstacle: seconds between its first showing on screen and the runner reaching it.</summary>
internal readonly record struct Sighting(Obstacle Obstacle, float Seconds, bool SeenAtStart);

/// <summary>
/// Measures, for every hazard, wall and pit edge of a stage, how long before the runner reaches it the game camera
/// first shows it: the runner runs the floor line at full speed from the start, the follower eases after it
/// frame by frame, the aim turns the camera, and the engine's projection says what is on screen.
/// The runner is taken to keep to the highest floor under it (it jumps walls and pits in the real run): the
/// camera's trail along the run, which is what decides how far ahead it sees, is the real one.
/// </summary>
internal static class LookAhead
{
    public const float FRAME_TIME = 1f / 60f;

    /// <summary>Half the runner's body: its front reaches a thing this much before its centre does.</summary>
    public const float RUNNER_HALF_WIDTH = 0.5f;

    // A floor that rises more than a step is a wall to jump; a pit edge is shown by this much of its face.
    private const float STEP_HEIGHT = 0.5f;
    private const float EDGE_DEPTH = 2f;
    private const float EDGE_WIDTH = 1f;

    // Points sampled along each side of an obstacle's rectangle.
    private const int SAMPLES = 6;

    /// <summary>Every obstacle of the stage, in the order the runner meets them.</summary>
    public static List<Obstacle> Obstacles(StageFile stage)
    {
        var list = new List<Obstacle>();
        foreach (var piece in stage.Objects)
        {
            var p = piece.Position;
            var half = piece.Size * 0.5f;
            switch (piece.Kind)
            {
                case PieceKind.Spike or PieceKind.Bomb:
                    list.Add(new Obstacle(ObstacleKind.Hazard, piece.Label, p - half, p + half));
                    break;
                case PieceKind.Missile:
                    list.Add(new Obstacle(ObstacleKind.Hazard, piece.Label, p - half, p + half, p.X - half.X - Consts.MISSILE_START_DISTANCE));
                    break;
                case PieceKind.Triangle:
                    list.Add(new Obstacle(ObstacleKind.Hazard, piece.Label, new Vector2(p.X - half.X, p.Y), new Vector2(p.X + half.X, p.Y + piece.Size.Y)));
                    break;
            }
        }

        var floors = Floors(stage);
        foreach (var floor in floors)
        {
            // A lift carries the runner over its pit and its edges move with it; the run ends on the goal.
            if (floor.Kind is PieceKind.Lift or PieceKind.Goal)
            {
                continue;
            }

            var left = floor.Position.X;
            var right = left + floor.Size.X;
            var top = floor.Position.Y;
            if (FloorTop(floors, right + EDGE_WIDTH, floor) is null)
            {
                list.Add(new Obstacle(ObstacleKind.Gap, floor.Label, new Vector2(right - EDGE_WIDTH, top - EDGE_DEPTH), new Vector2(right, top)));
            }

            if (FloorTop(floors, left - EDGE_WIDTH, floor) is { } before && top > before + STEP_HEIGHT)
            {
                list.Add(new Obstacle(ObstacleKind.Wall, floor.Label, new Vector2(left, before), new Vector2(left + EDGE_WIDTH, top)));
            }
        }

        list.Sort((a, b) => a.Min.X.CompareTo(b.Min.X));
        return list;
    }

    /// <summary>
    /// The sightings of every obstacle ahead of the start on a window of the given size. The screen shape decides the
    /// follower's adjustment as in the game.
    /// </summary>
    public static List<Sighting> Measure(StageFile stage, int windowWidth, int windowHeight)
    {
        Screen.SetWindowSize(windowWidth, windowHeight);
        TabletUtils.Reset();
        try
        {
            return Measure(stage);
        }
        finally
        {
            TabletUtils.Reset();
        }
    }

    private static List<Sighting> Measure(StageFile stage)
    {
        var obstacles = Obstacles(stage);
        var floors = Floors(stage);
        var (yaw, bearing, cut) = Follower.ScreenAdjustment();
        var defaults = new Follower();
        var offset = CameraOrbit.Offset(defaults.verticalAngle * CameraOrbit.DEG_TO_RAD, (defaults.horizontalAngle + bearing) * CameraOrbit.DEG_TO_RAD, defaults.distance - cut);

        using var host = new HeadlessHost();
        var camera = new GameObject("LookAheadCamera").AddComponent<Camera>();
        camera.FieldOfView = CameraAim.FIELD_OF_VIEW;

        var start = stage.Start ?? Vector2.Zero;
        var runner = new Vector3(start.X, FloorTop(floors, start.X, null) ?? start.Y, 0f);
        var position = runner + offset;
        var step = Consts.PLAYER_SPEED_FORWARD * FRAME_TIME;
        var end = stage.Goal.Position.X;

        var firstSeen = new float?[obstacles.Count];
        var seenAtStart = new bool[obstacles.Count];
        var reached = new float?[obstacles.Count];
        for (var frame = 0; runner.X <= end; frame++)
        {
            if (frame > 0)
            {
                runner.X += step;
                runner.Y = FloorTop(floors, runner.X, null) ?? runner.Y;
                position = CameraOrbit.EaseTowards(position, runner + offset, FRAME_TIME);
            }

            camera.Transform.Position = position;
            camera.Transform.Rotation = CameraAim.Rotation(position, runner, offset, yaw);
            for (var i = 0; i < obstacles.Count; i++)
            {
                var o = obstacles[i];
                if (reached[i] is not null)
                {
                    continue;
                }

                var shift = o.Shift(runner.X);
                if (runner.X + RUNNER_HALF_WIDTH >= o.Min.X - shift)
                {
                    reached[i] = runner.X;
                    continue;
                }

                if (firstSeen[i] is null && OnScreen(camera, o, shift))
                {
                    firstSeen[i] = runner.X;
                    seenAtStart[i] = frame == 0;
                }
            }
        }

        var sightings = new List<Sighting>();
        for (var i = 0; i < obstacles.Count; i++)
        {
            // Things behind the start or past the goal's front are never run into.
            if (obstacles[i].Max.X <= start.X || obstacles[i].Min.X >= end)
            {
                continue;
            }

            var seen = firstSeen[i] ?? reached[i] ?? end;
            var reach = reached[i] ?? end;
            sightings.Add(new Sighting(obstacles[i], MathF.Max(0f, reach - seen) / Consts.PLAYER_SPEED_FORWARD, seenAtStart[i]));
        }

        return sightings;
    }

    private static bool OnScreen(Camera camera, Obstacle o, float shift)
    {
        for (var i = 0; i <= SAMPLES; i++)
        {
            for (var j = 0; j <= SAMPLES; j++)
            {
                var x = float.Lerp(o.Min.X, o.Max.X, i / (float)SAMPLES) - shift;
                var y = float.Lerp(o.Min.Y, o.Max.Y, j / (float)SAMPLES);
                var s = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
                if (s.Z > camera.NearClipPlane && s.Z < camera.FarClipPlane && s.X >= 0f && s.X <= Screen.Width && s.Y >= 0f && s.Y <= Screen.Height)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The pieces the runner can stand on: grounds, scaffolds, stones and lifts where they rest.</summary>
    private static List<StagePiece> Floors(StageFile stage)
    {
        var floors = new List<StagePiece>();
        foreach (var group in stage.FloorGroups)
        {
            foreach (var piece in group.Pieces)
            {
                if (piece.Kind is PieceKind.Ground or PieceKind.Scaffold or PieceKind.Stone or PieceKind.Lift)
                {
                    floors.Add(piece);
                }
            }
        }

        // The goal block is floor too: the run ends on it.
        floors.Add(stage.Goal);
        return floors;
    }

    /// <summary>The highest floor top over x, leaving out one piece; null over a pit.</summary>
    private static float? FloorTop(List<StagePiece> floors, float x, StagePiece? except)
    {
        float? top = null;
        foreach (var f in floors)
        {
            if (!ReferenceEquals(f, except) && x >= f.Position.X && x <= f.Position.X + f.Size.X && (top is null || f.Position.Y > top))
            {
                top = f.Position.Y;
            }
        }

        return top;
    }
}

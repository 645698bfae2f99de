// Over 450 lines: every element of the map file is checked where it is read, so each error names its file, element and field.
using System.Numerics;
using System.Text.Json;
using Flagrun.Game.Core;

namespace Flagrun.Game.Templates.Map;

/// <summary>
/// Reads and checks the world map file. Every fault is one <see cref="MapFileError"/> naming the file, the
/// element and the field; a map that reads has its islands, markers and warps in range and on their islands,
/// so the scene builder never meets a bad value. A level without a marker still reads (the route closes up
/// behind it); <see cref="CheckComplete"/> is the shipping check that wants every level.
/// </summary>
public static class MapFileReader
{
    // Ground coordinates beyond these are a typo rather than a design.
    public const float COORDINATE_LIMIT = 5000f;
    /// <summary>
    /// Applied with both signs, so an island's height may run from -500 to 500.
    /// </summary>
    public const float HEIGHT_LIMIT = 500f;
    public const float AGENT_RADIUS_MIN = 0.1f;
    public const float AGENT_RADIUS_MAX = 10f;
    public const float ROUND_RADIUS_MAX = 100f;
    public const float FIELD_OF_VIEW_MIN = 10f;
    public const float FIELD_OF_VIEW_MAX = 170f;
    public const int SIGN_TEXT_MAX = 24;

    /// <summary>
    /// Stands as the element name in errors about the root object, which has no path of its own.
    /// </summary>
    private const string Top = "(map)";

    /// <summary>
    /// These lists are what CheckFields accepts, so a new field needs its name here as well as the
    /// code that reads it; otherwise a file using it is refused.
    /// </summary>
    private static readonly string[] TopFields = ["start", "agentRadius", "camera", "field", "islands", "warps"];
    private static readonly string[] CameraFields = ["distance", "verticalAngle", "horizontalAngle", "aimOffset", "fieldOfView", "swoopPosition", "swoopRotation", "swoopFieldOfView"];
    private static readonly string[] FieldFields = ["min", "max"];
    private static readonly string[] IslandFields = ["world", "name", "theme", "height", "outline", "markers", "trees", "rocks", "water", "bridges", "houses", "signs", "flags"];
    private static readonly string[] MarkerFields = ["level", "at"];
    private static readonly string[] BridgeFields = ["from", "to", "width"];
    private static readonly string[] HouseFields = ["at", "size", "angle"];
    private static readonly string[] SignFields = ["at", "text", "angle"];
    private static readonly string[] WarpFields = ["from", "to"];
    private static readonly string[] WarpEndFields = ["world", "at"];

    /// <summary>Reads a file from disk; a missing or unreadable file is an error like any other.</summary>
    public static (MapFile? Map, MapFileError? Error) ReadFile(string path)
    {
        // Only the bare file name goes into errors, not the folder it was read from.
        var name = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return (null, new MapFileError(name, "(file)", "(file)", "cannot be read: " + e.Message));
        }

        return Read(name, json);
    }

    /// <summary>
    /// The Reader's methods throw MapFileException on the first fault, and the last delegate
    /// unwraps it, so a caller gets either a map or one error and never a partly read map.
    /// </summary>
    public static (MapFile? Map, MapFileError? Error) Read(string fileName, string json) =>
        JsonFile.Read<MapFile, MapFileError, MapFileException>(
            json,
            new Reader(fileName).ReadMap,
            e => new MapFileError(fileName, "(file)", "(json)", "malformed JSON" + JsonFile.Position(e)),
            static e => e.Error);

    /// <summary>The shipping check: every level id of every world has its marker. Null when complete.</summary>
    public static MapFileError? CheckComplete(MapFile map)
    {
        // Level ids run on from world to world: with sizes 3 and 4, world 0 would hold 0 to 2 and
        // world 1 would hold 3 to 6. Indexing Islands by world relies on ReadIslands having sorted
        // them that way. The search stops at the first level without a marker.
        var first = 0;
        for (var w = 0; w < Consts.STAGES_IN_WORLDS.Length; w++)
        {
            var island = map.Islands[w];
            for (var level = first; level < first + Consts.STAGES_IN_WORLDS[w]; level++)
            {
                if (!HasMarker(island, level))
                {
                    return new MapFileError(map.FileName, $"islands[{w}]", "markers", $"level {level} has no marker");
                }
            }

            first += Consts.STAGES_IN_WORLDS[w];
        }

        return null;
    }

    /// <summary>The first level id of a world, from the world sizes.</summary>
    public static int FirstLevelOfWorld(int world)
    {
        // Sums the sizes of the worlds before this one, so world 0 starts at 0 and, with sizes 3,
        // 4 and 5, world 2 would start at 7. The world must not exceed the number of worlds, or
        // the indexing throws.
        var first = 0;
        for (var w = 0; w < world; w++)
        {
            first += Consts.STAGES_IN_WORLDS[w];
        }

        return first;
    }

    /// <summary>Every turn goes the same way and the outline has an area.</summary>
    public static bool IsConvex(IReadOnlyList<Vector2> polygon)
    {
        // Walks each corner with the next two, wrapping at the end, and compares the sign of the
        // cross product of the two edges. For the square (0,0), (1,0), (1,1), (0,1) each cross is
        // 1, so all turns agree. Listed the other way round each is -1, which passes as well. An
        // empty list skips the loop and yields false.
        var sign = 0;
        var area = 0f;
        for (var i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            var c = polygon[(i + 2) % polygon.Count];
            var cross = ((b.X - a.X) * (c.Y - b.Y)) - ((b.Y - a.Y) * (c.X - b.X));
            // Adds up twice the signed area; the unit square ends at 2. The final threshold is
            // therefore compared with the doubled area.
            area += (a.X * b.Y) - (b.X * a.Y);
            // Three corners in a line, or a repeated corner, give a cross near zero. Such a corner
            // has no direction, so it neither sets the sign nor breaks the agreement.
            if (MathF.Abs(cross) < 1e-6f)
            {
                continue;
            }

            var turn = cross > 0f ? 1 : -1;
            if (sign != 0 && turn != sign)
            {
                return false;
            }

            sign = turn;
        }

        // The sign is still 0 when no corner turned at all, as when the whole outline lies on one
        // line.
        return sign != 0 && MathF.Abs(area) > 1e-3f;
    }

    private static bool HasMarker(MapIsland island, int level)
    {
        foreach (var marker in island.Markers)
        {
            if (marker.Level == level)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Carries a fault from any depth of the reading up to Read, which lets the helpers return
    /// plain values instead of passing errors along.
    /// </summary>
    private sealed class MapFileException(MapFileError error) : Exception(error.Message)
    {
        public MapFileError Error { get; } = error;
    }

    /// <summary>
    /// Holds only the file name, which Fail puts into each error. Whatever else the steps share,
    /// such as the levels already seen, is passed as an argument.
    /// </summary>
    private sealed class Reader(string fileName)
    {
        public MapFile ReadMap(JsonElement root)
        {
            // The kind test has to come first: listing or looking up properties on something other
            // than an object throws InvalidOperationException, which Read does not turn into a
            // MapFileError.
            RequireObject(root, Top);
            // Unknown names are refused before required ones are looked up, so a misspelt field is
            // reported under the name the file uses rather than as a missing one.
            CheckFields(root, Top, TopFields);
            // Only the shape and range of the point are checked here; whether it stands on land
            // has to wait until the islands are read.
            var start = Point(Required(root, "start", Top), Top, "start");
            var radius = Number(Required(root, "agentRadius", Top), Top, "agentRadius", AGENT_RADIUS_MIN, AGENT_RADIUS_MAX);
            var camera = ReadCamera(Required(root, "camera", Top));
            var field = Required(root, "field", Top);
            RequireObject(field, "field");
            CheckFields(field, "field", FieldFields);
            var min = Point(Required(field, "min", "field"), "field", "min");
            var max = Point(Required(field, "max", "field"), "field", "max");
            // The Y of a ground Vector2 holds z. Equal edges are refused too, so the field has a
            // width and a depth above zero.
            if (!(max.X > min.X) || !(max.Y > min.Y))
            {
                throw Fail("field", "max", "must be above 'min' in x and in z");
            }

            // The order matters: islands are checked against the field's corners, and warps and
            // the start point against the islands' outlines.
            var islands = ReadIslands(Required(root, "islands", Top), min, max);
            var warps = ReadWarps(Required(root, "warps", Top), islands);
            if (!IsOnAnyIsland(islands, start))
            {
                throw Fail(Top, "start", "is not on any island");
            }

            return new MapFile
            {
                FileName = fileName,
                Start = start,
                AgentRadius = radius,
                Camera = camera,
                FieldMin = min,
                FieldMax = max,
                Islands = islands,
                Warps = warps,
            };
        }

        private MapCamera ReadCamera(JsonElement e)
        {
            const string where = "camera";
            RequireObject(e, where);
            CheckFields(e, where, CameraFields);
            // The arguments are evaluated in order, so the first bad field in this list is the one
            // reported. The three vectors, swoopRotation included, go through Numbers and are held
            // to the coordinate limit.
            return new MapCamera(
                Number(Required(e, "distance", where), where, "distance", 1f, 1000f),
                Number(Required(e, "verticalAngle", where), where, "verticalAngle", 1f, 89f),
                Number(Required(e, "horizontalAngle", where), where, "horizontalAngle", -360f, 360f),
                Vector3Of(Required(e, "aimOffset", where), where, "aimOffset"),
                Number(Required(e, "fieldOfView", where), where, "fieldOfView", FIELD_OF_VIEW_MIN, FIELD_OF_VIEW_MAX),
                Vector3Of(Required(e, "swoopPosition", where), where, "swoopPosition"),
                Vector3Of(Required(e, "swoopRotation", where), where, "swoopRotation"),
                Number(Required(e, "swoopFieldOfView", where), where, "swoopFieldOfView", FIELD_OF_VIEW_MIN, FIELD_OF_VIEW_MAX));
        }

        private List<MapIsland> ReadIslands(JsonElement e, Vector2 fieldMin, Vector2 fieldMax)
        {
            var worlds = Consts.STAGES_IN_WORLDS.Length;
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(Top, "islands", "must be an array");
            }

            if (e.GetArrayLength() != worlds)
            {
                throw Fail(Top, "islands", $"must hold {worlds} islands, one per world; found {e.GetArrayLength()}");
            }

            // One slot per world, filled by the island's own world number, so the file may list
            // islands in any order. In the result the index equals the world, which CheckComplete
            // and WarpEnd depend on.
            var islands = new MapIsland?[worlds];
            // Shared by all the islands of one read, so a level id can be marked only once in the
            // whole map.
            var levelsSeen = new HashSet<int>();
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                var island = ReadIsland(item, $"islands[{index}]", levelsSeen, fieldMin, fieldMax);
                // The island has been read in full by now, so a second island for the same world
                // that also repeats a level fails earlier, on that level's marker.
                if (islands[island.World] is not null)
                {
                    throw Fail($"islands[{index}]", "world", $"world {island.World} has a second island");
                }

                islands[island.World] = island;
                index++;
            }

            // As many islands as worlds, none twice: every world has its island.
            return [.. islands.Select(static i => i!)];
        }

        /// <summary>
        /// The outline is read before the things placed on the island because their positions are
        /// tested against it. The scalar fields and the outline must be present; the lists, from
        /// markers to flags, may be left out and then read as empty.
        /// </summary>
        private MapIsland ReadIsland(JsonElement e, string where, HashSet<int> levelsSeen, Vector2 fieldMin, Vector2 fieldMax)
        {
            RequireObject(e, where);
            CheckFields(e, where, IslandFields);
            var world = Integer(Required(e, "world", where), where, "world", 0, Consts.STAGES_IN_WORLDS.Length - 1);
            var name = Text(Required(e, "name", where), where, "name", 40);
            var theme = Integer(Required(e, "theme", where), where, "theme", 0, 3);
            var height = Number(Required(e, "height", where), where, "height", -HEIGHT_LIMIT, HEIGHT_LIMIT);
            var outline = Polygon(Required(e, "outline", where), where, "outline");
            // The field is a rectangle, so when every corner lies inside it the whole convex
            // outline does too. A corner exactly on the edge is accepted.
            foreach (var corner in outline)
            {
                if (corner.X < fieldMin.X || corner.Y < fieldMin.Y || corner.X > fieldMax.X || corner.Y > fieldMax.Y)
                {
                    throw Fail(where, "outline", $"corner ({corner.X:0.##}, {corner.Y:0.##}) lies outside the mini-map field");
                }
            }

            // Both ends are inclusive. With sizes 3 and 4, world 1 would get first = 3 and last =
            // 3 + 4 - 1 = 6.
            var first = FirstLevelOfWorld(world);
            var last = first + Consts.STAGES_IN_WORLDS[world] - 1;
            var markers = List(e, "markers", where, (m, at) =>
            {
                RequireObject(m, at);
                CheckFields(m, at, MarkerFields);
                // An id that no world has is refused here by range; one that exists but belongs
                // elsewhere reaches the next test, whose message can name the levels this world
                // holds.
                var level = Integer(Required(m, "level", at), at, "level", 0, Consts.STAGES_IN_WORLDS.Sum() - 1);
                if (level < first || level > last)
                {
                    throw Fail(at, "level", $"level {level} belongs to another world; world {world} holds levels {first} to {last}");
                }

                // Add returns false when the id is already in the set, so testing and recording
                // are one step.
                if (!levelsSeen.Add(level))
                {
                    throw Fail(at, "level", $"level {level} has a second marker");
                }

                return new MapMarker(level, OnIsland(Point(Required(m, "at", at), at, "at"), outline, at, "at"));
            });

            return new MapIsland
            {
                World = world,
                Name = name,
                Theme = theme,
                Height = height,
                Outline = outline,
                Markers = markers,
                Trees = List(e, "trees", where, (t, at) => Round(t, at, outline)),
                Rocks = List(e, "rocks", where, (t, at) => Round(t, at, outline)),
                Water = List(e, "water", where, (w, at) => Polygon(w, at, "(outline)")),
                Bridges = List(e, "bridges", where, (b, at) =>
                {
                    // Neither end is tested against the island's outline, and water is not either;
                    // they are held to the coordinate limit, and the width to 1 to 50.
                    RequireObject(b, at);
                    CheckFields(b, at, BridgeFields);
                    return new MapBridge(
                        Point(Required(b, "from", at), at, "from"),
                        Point(Required(b, "to", at), at, "to"),
                        Number(Required(b, "width", at), at, "width", 1f, 50f));
                }),
                Houses = List(e, "houses", where, (h, at) =>
                {
                    RequireObject(h, at);
                    CheckFields(h, at, HouseFields);
                    var size = Point(Required(h, "size", at), at, "size");
                    // Point allows anything within the coordinate limit, negatives included, so
                    // the sides need this narrower test. X is the side along x and Y the side
                    // along z, before the house is turned.
                    if (!(size.X >= 1f) || !(size.Y >= 1f) || size.X > 100f || size.Y > 100f)
                    {
                        throw Fail(at, "size", "each side must be from 1 to 100");
                    }

                    // Only the 'at' point must be on the island; the corners of the footprint are
                    // not tested.
                    return new MapHouse(OnIsland(Point(Required(h, "at", at), at, "at"), outline, at, "at"), size, Number(Required(h, "angle", at), at, "angle", -360f, 360f));
                }),
                Signs = List(e, "signs", where, (s, at) =>
                {
                    RequireObject(s, at);
                    CheckFields(s, at, SignFields);
                    return new MapSign(
                        OnIsland(Point(Required(s, "at", at), at, "at"), outline, at, "at"),
                        Text(Required(s, "text", at), at, "text", SIGN_TEXT_MAX),
                        Number(Required(s, "angle", at), at, "angle", -360f, 360f));
                }),
                Flags = List(e, "flags", where, (f, at) => OnIsland(Point(f, at, "(point)"), outline, at, "(point)")),
            };
        }

        /// <summary>
        /// The field itself is required, but an empty array is accepted and gives no pairs. Nothing
        /// here demands that neighbouring worlds be joined.
        /// </summary>
        private List<MapWarpPair> ReadWarps(JsonElement e, IReadOnlyList<MapIsland> islands)
        {
            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(Top, "warps", "must be an array");
            }

            var pairs = new List<MapWarpPair>();
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                var where = $"warps[{index++}]";
                RequireObject(item, where);
                CheckFields(item, where, WarpFields);
                var (worldA, atA) = WarpEnd(Required(item, "from", where), where + ".from", islands);
                var (worldB, atB) = WarpEnd(Required(item, "to", where), where + ".to", islands);
                // The lower world must be written as 'from': 1 to 2 passes, 2 to 1 and 1 to 3 are
                // refused. This also rules out a pair within one world and a pair starting at the
                // last one.
                if (worldB != worldA + 1)
                {
                    throw Fail(where, "to", $"a warp pair joins a world to the next one; world {worldA} leads to world {worldA + 1}, not {worldB}");
                }

                foreach (var pair in pairs)
                {
                    // Comparing the first world is enough, because the test above has fixed the
                    // second as the one after it.
                    if (pair.WorldA == worldA)
                    {
                        throw Fail(where, "from", $"worlds {worldA} and {worldB} are joined twice");
                    }
                }

                pairs.Add(new MapWarpPair(worldA, atA, worldB, atB));
            }

            return pairs;
        }

        /// <summary>
        /// Indexing by world is valid because the number is first held to the islands' range and
        /// the list is ordered by world.
        /// </summary>
        private (int World, Vector2 At) WarpEnd(JsonElement e, string where, IReadOnlyList<MapIsland> islands)
        {
            RequireObject(e, where);
            CheckFields(e, where, WarpEndFields);
            var world = Integer(Required(e, "world", where), where, "world", 0, islands.Count - 1);
            return (world, OnIsland(Point(Required(e, "at", where), where, "at"), islands[world].Outline, where, "at"));
        }

        /// <summary>
        /// Reads a flat array, so [12, -4, 1.5] is a thing at x 12, z -4 with radius 1.5. Only the
        /// centre must be on the island; the circle may reach past the edge.
        /// </summary>
        private MapRound Round(JsonElement e, string where, IReadOnlyList<Vector2> outline)
        {
            var values = Numbers(e, where, "(x, z, radius)", 3);
            var radius = values[2];
            // The radius has already passed the coordinate limit in Numbers; this narrows it to
            // above 0 and up to 100.
            if (!(radius > 0f) || radius > ROUND_RADIUS_MAX)
            {
                throw Fail(where, "(x, z, radius)", $"radius {radius} must be above 0 and at most {ROUND_RADIUS_MAX}");
            }

            return new MapRound(OnIsland(new Vector2(values[0], values[1]), outline, where, "(x, z, radius)"), radius);
        }

        /// <summary>
        /// Hands the point back unchanged so that the test can wrap a read inside a constructor
        /// call. Whether a point on the very edge counts is decided by MapShapes.Contains.
        /// </summary>
        private Vector2 OnIsland(Vector2 point, IReadOnlyList<Vector2> outline, string where, string field)
        {
            if (!MapShapes.Contains(outline, point))
            {
                throw Fail(where, field, $"({point.X:0.##}, {point.Y:0.##}) is not on its island");
            }

            return point;
        }

        private static bool IsOnAnyIsland(IReadOnlyList<MapIsland> islands, Vector2 point)
        {
            foreach (var island in islands)
            {
                if (MapShapes.Contains(island.Outline, point))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// A missing field gives an empty list, while a field that is present must be an array, so
        /// an explicit null is refused.
        /// </summary>
        private List<T> List<T>(JsonElement parent, string field, string where, Func<JsonElement, string, T> read)
        {
            var list = new List<T>();
            if (!parent.TryGetProperty(field, out var e))
            {
                return list;
            }

            if (e.ValueKind != JsonValueKind.Array)
            {
                throw Fail(where, field, "must be an array");
            }

            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The label grows with the depth: item 0 of 'trees' on the third island is called
                // islands[2].trees[0], and that is what its errors name.
                list.Add(read(item, $"{where}.{field}[{index++}]"));
            }

            return list;
        }

        private List<Vector2> Polygon(JsonElement e, string where, string field)
        {
            // The kind is tested first because GetArrayLength throws on anything but an array.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < 3)
            {
                throw Fail(where, field, "must be an array of at least 3 [x, z] corners");
            }

            var corners = new List<Vector2>();
            var index = 0;
            foreach (var item in e.EnumerateArray())
            {
                // The corner's index goes into the field name, so a bad second corner of an
                // outline is reported as outline[1].
                corners.Add(Point(item, where, $"{field}[{index++}]"));
            }

            // The ground and water are drawn as flat fans, which only a convex outline gives.
            if (!IsConvex(corners))
            {
                throw Fail(where, field, "must be a convex outline with its corners in order round it");
            }

            return corners;
        }

        /// <summary>
        /// The file's pair is [x, z], and z lands in the vector's Y.
        /// </summary>
        private Vector2 Point(JsonElement e, string where, string field)
        {
            var values = Numbers(e, where, field, 2);
            return new Vector2(values[0], values[1]);
        }

        private Vector3 Vector3Of(JsonElement e, string where, string field)
        {
            var values = Numbers(e, where, field, 3);
            return new Vector3(values[0], values[1], values[2]);
        }

        /// <summary>
        /// The count must match exactly, so a surplus number is refused rather than ignored. Each
        /// value is held to -5000 to 5000, whatever the caller uses it for.
        /// </summary>
        private float[] Numbers(JsonElement e, string where, string field, int count)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            {
                throw Fail(where, field, $"must be an array of {count} numbers");
            }

            var values = new float[count];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                values[i++] = Number(item, where, field, -COORDINATE_LIMIT, COORDINATE_LIMIT);
            }

            return values;
        }

        private float Number(JsonElement e, string where, string field, float min, float max)
        {
            // The kind test comes first because TryGetDouble throws on other kinds; a quoted "5"
            // is a string and is refused. A literal such as 1e999 can parse to infinity, which
            // IsFinite turns away.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var value) || !double.IsFinite(value))
            {
                throw Fail(where, field, "must be a number");
            }

            // The range is tested on the double, before it is narrowed to float, so the message
            // shows the value as parsed.
            if (value < min || value > max)
            {
                throw Fail(where, field, $"{value} is outside {min} to {max}");
            }

            return (float)value;
        }

        private int Integer(JsonElement e, string where, string field, int min, int max)
        {
            // TryGetInt32 fails on a fraction such as 1.5 and also on a number too large for an
            // int, such as 3000000000; both get this message.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value))
            {
                throw Fail(where, field, "must be a whole number");
            }

            if (value < min || value > max)
            {
                throw Fail(where, field, $"{value} is outside {min} to {max}");
            }

            return value;
        }

        private string Text(JsonElement e, string where, string field, int maxLength)
        {
            // A text of spaces alone counts as empty. The kind is tested first because GetString
            // throws on a number or an object.
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            {
                throw Fail(where, field, "must be a text that is not empty");
            }

            var text = e.GetString()!;
            // Length counts UTF-16 units and includes leading and trailing spaces, since the text
            // is kept untrimmed.
            if (text.Length > maxLength)
            {
                throw Fail(where, field, $"is {text.Length} characters long; at most {maxLength} fit");
            }

            return text;
        }

        /// <summary>
        /// Only presence is tested. A field set to null passes here and is refused by the reader
        /// that takes the value, because its kind is not the one wanted.
        /// </summary>
        private JsonElement Required(JsonElement e, string field, string where) =>
            e.TryGetProperty(field, out var value) ? value : throw Fail(where, field, "is missing");

        /// <summary>
        /// The fault lies with the element as a whole, so "(element)" fills the field's place in
        /// the error.
        /// </summary>
        private void RequireObject(JsonElement e, string where)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(where, "(element)", "must be a JSON object");
            }
        }

        /// <summary>
        /// Names are compared exactly, so "Start" is not "start". The first unknown name in file
        /// order is reported; absent fields are left to Required.
        /// </summary>
        private void CheckFields(JsonElement e, string where, string[] known)
        {
            foreach (var property in e.EnumerateObject())
            {
                if (System.Array.IndexOf(known, property.Name) < 0)
                {
                    throw Fail(where, property.Name, $"is not a field here; expected one of {string.Join(", ", known)}");
                }
            }
        }

        /// <summary>
        /// Builds the exception without throwing it. Callers write 'throw Fail(...)', so the
        /// compiler knows the path ends there, and Required can use it inside a conditional
        /// expression.
        /// </summary>
        private MapFileException Fail(string where, string field, string problem) => new(new MapFileError(fileName, where, field, problem));
    }
}

/*
 * Reads and checks the fields of one stage JSON file. Each reader looks up a field, checks its
 * JSON kind before converting it, then checks any limits, and the first fault ends the call with
 * an exception made by Fail. Point and Size both take their two numbers from Pair and then apply
 * their own ranges. The only state is the file name, so readers can run in any order, but the
 * element passed in must already be an object, since property lookup throws its own exception on
 * other kinds; RequireObject settles that first.
 */
using System.Numerics;
using System.Text.Json;

namespace Flagrun.Game.Templates.Stages;

/// <summary>A stage file's fault, carried out of the reading as a value.</summary>
internal sealed class StageFileException(StageFileError error) : Exception(error.Message)
{
    public StageFileError Error { get; } = error;
}

/// <summary>
/// The field readers of one stage file: each takes a JSON object, a field and the piece's label, and either
/// returns the checked value or throws one <see cref="StageFileException"/> naming file, piece and field.
/// </summary>
internal sealed class StageJsonFields(string fileName)
{
    /// <summary>An error quotes this much of a bad value at most.</summary>
    public const int MAX_QUOTED_CHARS = 80;

    public string FileName { get; } = fileName;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Fail(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    public StageFileException Fail(string piece, string field, string problem) => new(new StageFileError(FileName, piece, field, problem));

    public StageFileException Fail(string piece, FieldProblem problem) => Fail(piece, problem.Field, problem.Problem);

    public void RequireObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, "(piece)", "must be a JSON object");
        }
    }

    /// <summary>Refuses a field the object may not have, and a field written twice (which would lose one of its values).</summary>
    public void RejectUnknown(JsonElement e, IReadOnlyList<string> known, string label, string prefix = "")
    {
        // Enumeration yields both copies of a repeated name, whereas a lookup by name would
        // quietly return only the last. Names differing in case count as different.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            // The known names are bare; the prefix only goes into the message.
            if (!known.Contains(property.Name))
            {
                throw Fail(label, Quote(prefix + property.Name), $"is not a field here; expected {string.Join(", ", known)}");
            }

            if (!seen.Add(property.Name))
            {
                throw Fail(label, prefix + property.Name, "is written twice; a field is given once");
            }
        }
    }

    /// <summary>
    /// An absent optional list gives an empty result, but an explicit null is present and fails as
    /// not a list. Items are labelled by position, so path "a" gives "a[0]", "a[1]"; their own
    /// kinds are left to the caller.
    /// </summary>
    public IEnumerable<(JsonElement Element, string Path)> Array(JsonElement e, string field, string path, string label, bool required)
    {
        if (!e.TryGetProperty(field, out var a))
        {
            if (required)
            {
                throw Fail(label, field, "is missing");
            }

            return [];
        }

        if (a.ValueKind != JsonValueKind.Array)
        {
            throw Fail(label, field, "must be a list");
        }

        var items = new List<(JsonElement, string)>();
        var i = 0;
        foreach (var item in a.EnumerateArray())
        {
            items.Add((item, $"{path}[{i++}]"));
        }

        return items;
    }

    public string String(JsonElement e, string field, string label)
    {
        if (!e.TryGetProperty(field, out var s))
        {
            throw Fail(label, field, "is missing");
        }

        // The kind is tested first because GetString throws on a number or an object. Blank text
        // is refused, but accepted text is returned untrimmed.
        if (s.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(s.GetString()))
        {
            throw Fail(label, field, "must be a non-empty text");
        }

        return s.GetString()!;
    }

    public float Number(JsonElement e, string field, string label, ValueRange range, bool whole = false)
    {
        if (!e.TryGetProperty(field, out var n))
        {
            throw Fail(label, field, "is missing");
        }

        // A literal such as 1e999 can parse to infinity, hence the finite check.
        if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out var value) || !double.IsFinite(value))
        {
            throw Fail(label, field, $"must be a number, not {Describe(n)}");
        }

        // Judged by value, not spelling: 3.0 passes, 2.5 fails.
        if (whole && value != Math.Floor(value))
        {
            throw Fail(label, field, $"must be a whole number, not {PieceKinds.F((float)value)}");
        }

        // Both limits are inclusive and tested before narrowing to float: against a maximum of 10,
        // 10.00000001 is refused although it would round to 10.
        if (value < range.Min || value > range.Max)
        {
            throw Fail(label, field, $"{PieceKinds.F((float)value)} is out of range {PieceKinds.F(range.Min)} to {PieceKinds.F(range.Max)}");
        }

        return (float)value;
    }

    /// <summary>A number field by its rule: read when present, its default (or null) when it may be left out.</summary>
    public float? Number(JsonElement e, NumberRule rule, string label)
    {
        // A missing required field falls through so that the reader below reports it. The default
        // is returned without a range check.
        if (!e.TryGetProperty(rule.Name, out _) && !rule.Required)
        {
            return rule.Default;
        }

        return Number(e, rule.Name, label, rule.Range, rule.Whole);
    }

    public Vector2 Point(JsonElement e, string field, string label, ValueRange range, string prefix = "")
    {
        if (!e.TryGetProperty(field, out var p))
        {
            throw Fail(label, prefix + field, "is missing");
        }

        var v = Pair(p, label, prefix + field);
        if (!range.Contains(v.X) || !range.Contains(v.Y))
        {
            throw Fail(label, prefix + field, $"[{PieceKinds.F(v.X)}, {PieceKinds.F(v.Y)}] is out of range {PieceKinds.F(range.Min)} to {PieceKinds.F(range.Max)}");
        }

        return v;
    }

    /// <summary>
    /// A null default makes the size required; a given default is returned unchecked.
    /// </summary>
    public Vector2 Size(JsonElement e, string label, Vector2? defaultSize, ValueRange width, ValueRange height, string prefix = "")
    {
        if (!e.TryGetProperty("size", out var s))
        {
            return defaultSize ?? throw Fail(label, prefix + "size", "is missing");
        }

        var v = Pair(s, label, prefix + "size");
        if (!width.Contains(v.X))
        {
            throw Fail(label, prefix + "size", $"width {PieceKinds.F(v.X)} is out of range {PieceKinds.F(width.Min)} to {PieceKinds.F(width.Max)}");
        }

        if (!height.Contains(v.Y))
        {
            throw Fail(label, prefix + "size", $"height {PieceKinds.F(v.Y)} is out of range {PieceKinds.F(height.Min)} to {PieceKinds.F(height.Max)}");
        }

        return v;
    }

    public Vector2 Pair(JsonElement p, string label, string field)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
        {
            throw Fail(label, field, $"must be two numbers [x, y], not {Describe(p)}");
        }

        Span<float> xy = stackalloc float[2];
        for (var i = 0; i < 2; i++)
        {
            var n = p[i];
            // The float limit matters because 1e300 is finite as a double but would become
            // infinity in the cast below.
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetDouble(out var value) || !double.IsFinite(value) || Math.Abs(value) > float.MaxValue)
            {
                throw Fail(label, field, $"must be two numbers [x, y], not {Describe(p)}");
            }

            xy[i] = (float)value;
        }

        return new Vector2(xy[0], xy[1]);
    }

    /// <summary>A value as the file wrote it, cut short.</summary>
    public static string Describe(JsonElement e) => Cut(e.GetRawText());

    /// <summary>A text from the file, cut short for a message.</summary>
    public static string Quote(string text) => Cut(text);

    /// <summary>
    /// 80 characters pass unchanged; 81 become the first 80 plus three dots.
    /// </summary>
    private static string Cut(string text) => text.Length > MAX_QUOTED_CHARS ? text[..MAX_QUOTED_CHARS] + "..." : text;
}

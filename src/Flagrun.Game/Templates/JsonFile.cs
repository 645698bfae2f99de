using System.Text.Json;

namespace Flagrun.Game.Templates;

/// <summary>
/// The parsing both content readers share: the same lenient JSON settings, the document disposed once read,
/// and a malformed file's position given 1-based as an editor shows it.
/// </summary>
internal static class JsonFile
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <summary>" at line L, column C" for a parser error, or empty when the parser gave no position.</summary>
    public static string Position(JsonException e) =>
        e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : string.Empty;

    /// <summary>
    /// Parses <paramref name="json"/> and reads its root; a parser error becomes <paramref name="malformed"/>'s
    /// error and a reader's <typeparamref name="TFault"/> becomes <paramref name="fault"/>'s, so neither escapes.
    /// </summary>
    public static (T? Value, TError? Error) Read<T, TError, TFault>(
        string json, Func<JsonElement, T> read, Func<JsonException, TError> malformed, Func<TFault, TError> fault)
        where T : class
        where TError : class
        where TFault : Exception
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            return (null, malformed(e));
        }

        using (document)
        {
            try
            {
                return (read(document.RootElement), null);
            }
            catch (TFault e)
            {
                return (null, fault(e));
            }
        }
    }
}

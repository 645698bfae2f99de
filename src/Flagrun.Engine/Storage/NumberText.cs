using System.Globalization;

namespace Flagrun.Engine.Storage;

/// <summary>
/// How a fractional number is kept in a preferences store: as text, "G17" in the invariant culture, so it reads
/// back to the same bits under any number convention (a decimal comma would make "1.5E+17" unreadable).
/// </summary>
public static class NumberText
{
    /// <summary>The longest text a number formats to ("-2.2250738585072014E-308" is 24), with room.</summary>
    public const int MAX_CHARS = 32;

    private const string FORMAT = "G17";
    private const NumberStyles STYLES = NumberStyles.Float;

    public static string Format(double value) => value.ToString(FORMAT, CultureInfo.InvariantCulture);

    /// <summary><see cref="Format(double)"/> into <paramref name="destination"/> (<see cref="MAX_CHARS"/> long is enough), making no string.</summary>
    public static ReadOnlySpan<char> Format(double value, Span<char> destination) =>
        value.TryFormat(destination, out var written, FORMAT, CultureInfo.InvariantCulture)
            ? destination[..written]
            : throw new ArgumentException($"{destination.Length} characters cannot hold the text of {Format(value)}", nameof(destination));

    /// <summary>The number a text holds; null or empty is 0. False (and 0) for a text that is not a number.</summary>
    public static bool TryParse(string? text, out double value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = 0;
            return true;
        }

        return double.TryParse(text, STYLES, CultureInfo.InvariantCulture, out value);
    }
}

namespace Flagrun.Engine.UI;

/// <summary>
/// Where a line may break, the Japanese way as well as at spaces. Wide characters may break between any two,
/// except that no line starts with closing punctuation, a small kana or a prolonged-sound mark, and none ends
/// with an opening bracket. A text can also write its own break opportunities with zero-width spaces: in a
/// paragraph that holds one, wide characters break only there (phrases stay whole), unless a single phrase is
/// wider than the line.
/// </summary>
public static class LineBreakRules
{
    /// <summary>A break opportunity written into a text; it takes no room and is never drawn.</summary>
    public const char BREAK_OPPORTUNITY = '\u200B';

    // Characters that must not begin a line: closing brackets and punctuation, small kana, iteration and
    // prolonged-sound marks, and their half-width and Latin counterparts.
    private const string NO_LINE_START =
        "、。，．・：；！？）］｝」』】〕〉》〗〙〟’”ー～…‥々ゝゞヽヾ" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ" +
        "｡｣､･ｰｧｨｩｪｫｬｭｮｯ" +
        "!?,.:;)]}%";

    // Characters that must not end a line: opening brackets and quotes.
    private const string NO_LINE_END = "（［｛「『【〔〈《〖〘〝‘“｢([{";

    public static bool IsBreakOpportunity(char c) => c == BREAK_OPPORTUNITY;

    public static bool CannotStartLine(char c) => NO_LINE_START.Contains(c);

    public static bool CannotEndLine(char c) => NO_LINE_END.Contains(c);

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/>, both visible.</summary>
    public static bool MayBreakBetween(char before, char after) =>
        (MonospaceFontMetrics.IsWide(before) || MonospaceFontMetrics.IsWide(after))
        && before != ' ' && after != ' '
        && !CannotEndLine(before) && !CannotStartLine(after);
}

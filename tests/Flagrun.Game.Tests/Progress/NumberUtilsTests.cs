/*
 * Pins how NumberUtils.DoubleToFormatString shortens a number to a K, M, G or T text with a given
 * number of significant digits. The exact-text tests run the call through WithCulture, which fixes
 * the thread's culture, because the decimal separator depends on it. Non-finite values are tested
 * separately, with the engine log captured to check the error line.
 */
using System.Globalization;
using Flagrun.Engine;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Progress;

public class NumberUtilsTests
{
    /// <summary>
    /// The suffix is chosen before rounding: 999_999 becomes 999.999K, and three digits turn that
    /// into 1E+03K, not 1M. Below 1000 the value rounds to a whole number with halves to even, so
    /// 998.5 gives 998 and 999.5 gives 1000. Negative values get no suffix, and a digit count below
    /// 1 gives empty text.
    /// </summary>
    [Theory]
    [InlineData(999, 3, "999")]
    [InlineData(999.5, 3, "1000")]
    [InlineData(998.5, 3, "998")]
    [InlineData(2.5, 3, "2")]
    [InlineData(0.5, 3, "0")]
    [InlineData(-0.4, 3, "0")]
    [InlineData(-5.5, 3, "-6")]
    [InlineData(1000, 3, "1K")]
    [InlineData(1234, 3, "1.23K")]
    [InlineData(12345, 3, "12.3K")]
    [InlineData(999_999, 3, "1E+03K")]
    [InlineData(1_500_000, 3, "1.5M")]
    [InlineData(2_500_000_000, 3, "2.5G")]
    [InlineData(1e12, 3, "1T")]
    [InlineData(1e15, 3, "1E+03T")]
    [InlineData(1234, 1, "1K")]
    [InlineData(1234, 6, "1.234K")]
    [InlineData(-3e9, 3, "-3000000000")]
    [InlineData(1234, 0, "")]
    [InlineData(12, 0, "")]
    [InlineData(1234, -1, "")]
    public void Short_texts(double value, int digits, string expected)
    {
        Assert.Equal(expected, WithCulture(CultureInfo.InvariantCulture, () => NumberUtils.DoubleToFormatString(value, digits)));
    }

    [Fact]
    public void Any_digit_count_is_accepted_beyond_the_formats_own_limit()
    {
        // A double carries at most a few hundred exact digits, so the text stays short.
        var text = WithCulture(CultureInfo.InvariantCulture, () => NumberUtils.DoubleToFormatString(1234, int.MaxValue));

        // 1234 / 1000 has no exact double, so its full expansion starts 1.23399999 instead of
        // 1.234.
        Assert.StartsWith("1.23399999", text, StringComparison.Ordinal);
        Assert.EndsWith("K", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_decimal_separator_follows_the_current_culture()
    {
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";

        Assert.Equal("1,23K", WithCulture(comma, () => NumberUtils.DoubleToFormatString(1234, 3)));
    }

    [Theory]
    [InlineData(double.NaN, "NaN")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(double.NegativeInfinity, "-Infinity")]
    public void A_number_that_is_not_finite_gives_empty_text_and_an_error(double value, string named)
    {
        using var cap = Log.Capture();

        Assert.Equal("", NumberUtils.DoubleToFormatString(value, 3));
        Assert.Equal([$"DoubleToFormatString: value {named} is not a finite number."], cap.Errors);
    }

    private static string WithCulture(CultureInfo culture, Func<string> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            return action();
        }
        finally
        {
            // Restored even when the action throws, or later tests on this thread would format
            // with the wrong culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}

using System.Globalization;
using Flagrun.Engine;

namespace Flagrun.Game.Progress;

/// <summary>Short texts for large amounts: 1234 → "1.23K" with three significant digits.</summary>
public static class NumberUtils
{
    private const double THOUSAND = 1e3;
    private const double MILLION = 1e6;
    private const double BILLION = 1e9;
    private const double TRILLION = 1e12;

    // The largest precision the general format accepts.
    private const int MAX_DIGITS = 999_999_999;

    /// <summary>
    /// Below 1000 the value rounded to a whole number (halves to even); above, the value in thousands,
    /// millions, billions or trillions with <paramref name="digits"/> significant digits and K, M, G or T.
    /// Digits of 0 or less give the empty string. The decimal separator follows the current culture.
    /// </summary>
    public static string DoubleToFormatString(double value, int digits)
    {
        if (digits <= 0)
        {
            return string.Empty;
        }

        if (!double.IsFinite(value))
        {
            Log.Error($"DoubleToFormatString: value {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return string.Empty;
        }

        var culture = CultureInfo.CurrentCulture;
        if (value < THOUSAND)
        {
            var whole = Math.Round(value, MidpointRounding.ToEven);
            // Below the 32-bit range the whole number is written from the double instead of overflowing.
            return whole >= int.MinValue
                ? ((int)whole).ToString(culture)
                : whole.ToString("F0", culture);
        }

        var (divisor, suffix) = value switch
        {
            >= TRILLION => (TRILLION, "T"),
            >= BILLION => (BILLION, "G"),
            >= MILLION => (MILLION, "M"),
            _ => (THOUSAND, "K"),
        };

        var format = "G" + Math.Min(digits, MAX_DIGITS).ToString(CultureInfo.InvariantCulture);
        return (value / divisor).ToString(format, culture) + suffix;
    }
}

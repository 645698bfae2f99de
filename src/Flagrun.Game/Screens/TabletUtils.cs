using Flagrun.Engine;

namespace Flagrun.Game.Screens;

/// <summary>
/// The screen's shape, decided once per process at the first question: tablets (short and wide) and classic
/// 16:9 phones get their own layout and camera; taller phones are neither.
/// </summary>
public static class TabletUtils
{
    /// <summary>Height over width at or below which the screen is a tablet (4:3 is 1.33).</summary>
    public const float TABLET_ASPECT_THRESHOLD = 1.5f;

    /// <summary>Height over width at or below which a non-tablet screen is classic (16:9 is 1.78).</summary>
    public const float CLASSIC_ASPECT_THRESHOLD = 1.8f;

    private static bool _isTablet;
    private static bool _isClassic;
    private static bool _isChecked;

    public static bool CheckTablet()
    {
        CheckAspectRatio();
        return _isTablet;
    }

    public static bool CheckClassic()
    {
        CheckAspectRatio();
        return _isClassic;
    }

    private static void CheckAspectRatio()
    {
        if (_isChecked)
        {
            return;
        }

        _isChecked = true;
        var ratio = Screen.Height / Screen.Width;
        _isTablet = ratio <= TABLET_ASPECT_THRESHOLD;
        _isClassic = !_isTablet && ratio <= CLASSIC_ASPECT_THRESHOLD;
    }

    /// <summary>Forgets the classification, as in a new process (tests).</summary>
    internal static void Reset()
    {
        _isChecked = false;
        _isTablet = false;
        _isClassic = false;
    }
}

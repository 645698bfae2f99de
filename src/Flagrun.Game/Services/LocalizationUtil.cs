namespace Flagrun.Game.Services;

/// <summary>
/// Whether the tutorial texts are shown in Japanese. The answer is fixed on first use and kept for the process;
/// it is always yes, whatever the device's language.
/// </summary>
public static class LocalizationUtil
{
    public const string LOCALE_JAPANESE = "ja-JP";

    internal static bool _isJapanese;
    internal static bool _isChecked;

    public static bool CheckJapanese()
    {
        CheckLanguage();
        return _isJapanese;
    }

    public static void CheckLanguage()
    {
        if (_isChecked)
        {
            return;
        }

        _isChecked = true;
        _isJapanese = true;
    }

    /// <summary>Back to the state of a new process.</summary>
    internal static void Reset()
    {
        _isChecked = false;
        _isJapanese = false;
    }
}

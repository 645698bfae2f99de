using Flagrun.Engine;
using Flagrun.Engine.Audio;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Storage;

namespace Flagrun.Game.Screens.Pause;

/// <summary>
/// The player's comfort settings, kept in the preferences store under keys of their own: music and effect
/// volume (whole percent), vibration and full screen. Setting one applies it at once; <see cref="Apply"/> puts
/// the stored ones in force at start-up. A stored value out of range is read as the nearest valid one.
/// </summary>
public static class GameSettings
{
    public const string KEY_MUSIC_VOLUME = "SettingsMusicVolume";
    public const string KEY_EFFECTS_VOLUME = "SettingsEffectsVolume";
    public const string KEY_VIBRATION = "SettingsVibration";
    public const string KEY_FULLSCREEN = "SettingsFullscreen";

    /// <summary>Volumes are stored as whole percent.</summary>
    public const int FULL_VOLUME = 100;

    public static float MusicVolume
    {
        get => ReadVolume(KEY_MUSIC_VOLUME);
        set => WriteVolume(KEY_MUSIC_VOLUME, AudioGroup.Music, value);
    }

    public static float EffectsVolume
    {
        get => ReadVolume(KEY_EFFECTS_VOLUME);
        set => WriteVolume(KEY_EFFECTS_VOLUME, AudioGroup.Effects, value);
    }

    public static bool Vibration
    {
        get => Store.GetInt(KEY_VIBRATION, 1) != 0;
        set
        {
            Store.SetInt(KEY_VIBRATION, value ? 1 : 0);
            Haptics.Enabled = value;
        }
    }

    /// <summary>The window's own state when there is a window (F11 switches it too), else the stored wish.</summary>
    public static bool Fullscreen
    {
        get => Screen.Window?.IsFullscreen ?? Store.GetInt(KEY_FULLSCREEN, 0) != 0;
        set
        {
            Store.SetInt(KEY_FULLSCREEN, value ? 1 : 0);
            Screen.Window?.SetFullscreen(value);
        }
    }

    /// <summary>Whether the host has a window whose full screen the player can switch.</summary>
    public static bool CanSwitchFullscreen => Screen.Window is not null;

    /// <summary>Puts the stored settings in force: volumes, vibration, and full screen when one was asked for.</summary>
    public static void Apply()
    {
        AudioListener.SetVolume(AudioGroup.Music, MusicVolume);
        AudioListener.SetVolume(AudioGroup.Effects, EffectsVolume);
        Haptics.Enabled = Vibration;
        if (Store.GetInt(KEY_FULLSCREEN, 0) != 0)
        {
            Screen.Window?.SetFullscreen(true);
        }
    }

    private static IPreferencesStore Store => Preferences.Store;

    private static float ReadVolume(string key) => Math.Clamp(Store.GetInt(key, FULL_VOLUME), 0, FULL_VOLUME) / (float)FULL_VOLUME;

    private static void WriteVolume(string key, AudioGroup group, float volume)
    {
        if (float.IsNaN(volume))
        {
            return;
        }

        var percent = (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * FULL_VOLUME);
        Store.SetInt(key, percent);
        AudioListener.SetVolume(group, percent / (float)FULL_VOLUME);
    }
}

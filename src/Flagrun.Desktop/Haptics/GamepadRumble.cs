using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using static SDL.SDL3;

namespace Flagrun.Desktop.Haptics;

/// <summary>
/// Haptics as gamepad rumble through SDL3's gamepad subsystem alone (no SDL video: the window is raylib's).
/// The first connected gamepad rumbles; plugging one in later is noticed within a second.
/// </summary>
internal sealed unsafe class GamepadRumble : IHapticsBackend, IDisposable
{
    /// <summary>Frames between looks for a newly plugged gamepad.</summary>
    private const int RescanFrames = 60;

    private SDL.SDL_Gamepad* _gamepad;
    private int _framesToRescan;
    private bool _open;

    private GamepadRumble()
    {
        _open = true;
    }

    /// <summary>The rumble backend, or the silent one (with one line saying why) if SDL's gamepad support cannot start.</summary>
    public static IHapticsBackend Open()
    {
        try
        {
            if (!SDL_InitSubSystem(SDL.SDL_InitFlags.SDL_INIT_GAMEPAD))
            {
                Log.Warning($"Haptics: gamepad support could not start ({SDL_GetError()}); there is no rumble.");
                return new NullHapticsBackend();
            }
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"Haptics: the SDL3 library could not be loaded ({e.Message}); there is no rumble.");
            return new NullHapticsBackend();
        }

        // Nothing reads SDL's event queue: gamepad state is refreshed by polling instead.
        SDL_SetGamepadEventsEnabled(false);
        SDL_SetJoystickEventsEnabled(false);
        return new GamepadRumble();
    }

    public bool HasGamepad => _gamepad != null;

    /// <summary>Once a frame: refreshes gamepad state and looks for a gamepad now and then.</summary>
    public void Update()
    {
        if (!_open)
        {
            return;
        }

        SDL_UpdateGamepads();
        if (_gamepad != null && !SDL_GamepadConnected(_gamepad))
        {
            Log.Info("Haptics: the gamepad was disconnected.");
            SDL_CloseGamepad(_gamepad);
            _gamepad = null;
        }

        if (_gamepad == null && --_framesToRescan <= 0)
        {
            _framesToRescan = RescanFrames;
            OpenFirstGamepad();
        }
    }

    public void Play(in HapticEvent haptic)
    {
        if (_gamepad == null)
        {
            return;
        }

        var rumble = RumbleMapping.For(haptic);
        SDL_RumbleGamepad(_gamepad, rumble.Low, rumble.High, rumble.Milliseconds);
    }

    public void Stop()
    {
        if (_gamepad != null)
        {
            SDL_RumbleGamepad(_gamepad, 0, 0, 0);
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (_gamepad != null)
        {
            SDL_CloseGamepad(_gamepad);
            _gamepad = null;
        }

        SDL_QuitSubSystem(SDL.SDL_InitFlags.SDL_INIT_GAMEPAD);
    }

    private void OpenFirstGamepad()
    {
        int count;
        var ids = SDL_GetGamepads(&count);
        if (ids == null)
        {
            return;
        }

        try
        {
            if (count > 0)
            {
                _gamepad = SDL_OpenGamepad(ids[0]);
                if (_gamepad != null)
                {
                    Log.Info($"Haptics: rumble on gamepad '{SDL_GetGamepadName(_gamepad)}'.");
                }
            }
        }
        finally
        {
            SDL_free(ids);
        }
    }
}

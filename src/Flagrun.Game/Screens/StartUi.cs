using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>
/// The tap-to-start overlay: the first touch that ends while the run waits starts it. Its prompt swells and
/// settles gently, so a new player sees at once what the screen is waiting for.
/// </summary>
public class StartUi : Behaviour
{
    /// <summary>How far the prompt swells past its size, as a fraction.</summary>
    public const float PULSE_AMOUNT = 0.05f;

    public const float PULSE_PERIOD_SECONDS = 1.2f;

    /// <summary>The prompt that pulses; none leaves the overlay still.</summary>
    public Transform? pulse;

    private float _pulseTime;

    protected override void OnEnable() => _pulseTime = 0f;

    protected override void Update()
    {
        if (pulse is null)
        {
            return;
        }

        _pulseTime = (_pulseTime + Time.DeltaTime) % PULSE_PERIOD_SECONDS;

        // From rest up and back: the size it was laid out at is the smallest it shows.
        var swell = PULSE_AMOUNT * 0.5f * (1f - MathF.Cos(MathF.Tau * _pulseTime / PULSE_PERIOD_SECONDS));
        pulse.LocalScale = new Vector3(1f + swell, 1f + swell, 1f);
    }

    /// <summary>Attached to the touch input's touch-ended event when the game scene starts.</summary>
    public void Input_OnTouchEnded(Vector3 pos)
    {
        var game = GameManager.Instance;
        if (game is null || game.state != GameManager.State.Waiting)
        {
            return;
        }

        Haptics.Selection();
        game.StartGame();
        GameObject.SetActive(false);
    }
}

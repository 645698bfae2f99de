/*
 * Drives its object's scale through a repeating 7.5 s cycle computed from one wrapped timer.
 * DevShowcaseUi attaches it to the disk that cuts the hole in the cover image.
 */
using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Desktop.Dev;

/// <summary>Development harness only: opens the iris over 1.5 s, holds, closes, and again.</summary>
internal sealed class DevIris : Behaviour
{
    private const float MoveSeconds = 1.5f;
    private const float OpenHoldSeconds = 4f;
    private const float ClosedHoldSeconds = 0.5f;
    private const float CycleSeconds = MoveSeconds + OpenHoldSeconds + MoveSeconds + ClosedHoldSeconds;
    /// <summary>
    /// Must equal the width DevShowcaseUi gives the disk, or the full scale comes out wrong.
    /// </summary>
    private const float DiskWidth = 100f;

    private float _cycleTimer;

    protected override void Update()
    {
        _cycleTimer = (_cycleTimer + Time.DeltaTime) % CycleSeconds;
        // Makes the open disk two screen diagonals wide: at 600 × 800 the diagonal is 1000, so the
        // scale is 2000 / 100 = 20.
        var full = 2f * MathF.Sqrt((Screen.Width * Screen.Width) + (Screen.Height * Screen.Height)) / DiskWidth;
        var t = _cycleTimer;
        float open;
        if (t < MoveSeconds)
        {
            open = t / MoveSeconds;
        }
        else if (t < MoveSeconds + OpenHoldSeconds)
        {
            open = 1f;
        }
        else if (t < MoveSeconds + OpenHoldSeconds + MoveSeconds)
        {
            open = 1f - ((t - MoveSeconds - OpenHoldSeconds) / MoveSeconds);
        }
        else
        {
            open = 0f;
        }

        Transform.LocalScale = new Vector3(open * full);
    }
}

/*
 * Moves its object each frame: a hop under gravity on y, and a drift on x and z from the input
 * axes. Only the vertical speed is carried between frames; the position is read from and written
 * back to the Transform.
 */
using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Desktop.Dev;

/// <summary>Development harness only: hops while the finger is down, so input and frame time can be seen.</summary>
internal sealed class DevHopper : Behaviour
{
    private const float HopSpeed = 6f;
    private const float Gravity = 15f;
    private const float RestHeight = 0.5f;
    private const float DriftSpeed = 2f;

    private float _verticalSpeed;

    protected override void Update()
    {
        var position = Transform.Position;
        if (Input.GetMouseButton(0) && position.Y <= RestHeight)
        {
            // Assigned, not added, so fall speed gathered while resting cannot weaken the hop.
            _verticalSpeed = HopSpeed;
        }

        _verticalSpeed -= Gravity * Time.DeltaTime;
        position.Y = MathF.Max(RestHeight, position.Y + (_verticalSpeed * Time.DeltaTime));
        position.X += Input.Axes.X * DriftSpeed * Time.DeltaTime;
        position.Z += Input.Axes.Y * DriftSpeed * Time.DeltaTime;
        Transform.Position = position;
    }
}

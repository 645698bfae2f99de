using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.WorldMap;

/// <summary>The map camera: it trails the walker at a fixed orbit offset, easing towards it after every frame.</summary>
public class SelectFollower : Behaviour
{
    public const float DEG_TO_RAD = 0.017453292f;

    /// <summary>Per-second rate of the exponential-looking catch-up (the fraction is clamped to 1).</summary>
    public const float FOLLOW_RATE = 5f;

    public GameObject? target;
    public Vector3 aimOffset;
    public float distance = 11f;
    public float verticalAngle = 30f;
    public float horizontalAngle = 90f;

    private Vector3 _offset = new(0f, 1f, 1f);

    public Vector3 Offset => _offset;

    protected override void Start() => SetToStartPosition();

    public void SetToStartPosition()
    {
        if (target is null)
        {
            return;
        }

        var v = verticalAngle * DEG_TO_RAD;
        var h = horizontalAngle * DEG_TO_RAD;
        _offset = new Vector3(MathF.Cos(v) * MathF.Cos(h) * distance, MathF.Sin(v) * distance, MathF.Cos(v) * MathF.Sin(h) * distance);
        Transform.Position = target.Transform.Position + aimOffset + _offset;
        Transform.SetLocalEulerAngleX(verticalAngle);
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        var k = Math.Clamp(Time.DeltaTime * FOLLOW_RATE, 0f, 1f);
        var goal = target.Transform.Position + aimOffset + _offset;
        Transform.Position += (goal - Transform.Position) * k;
    }
}

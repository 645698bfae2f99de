/*
 * Keeps the camera at an orbit offset from its target. SetToStartPosition computes the offset and
 * jumps there without easing, and LateUpdate then closes in on the moving target plus that offset.
 * SelectCameraSwooper disables this component during its descent, so that LateUpdate does not pull
 * against it.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Runner;

namespace Flagrun.Game.WorldMap;

/// <summary>The map camera: it trails the walker at a fixed orbit offset, easing towards it after every frame.</summary>
public class SelectFollower : Behaviour
{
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

        // The offset is computed only here, so a changed angle or distance takes effect at the
        // next call.
        _offset = CameraOrbit.Offset(verticalAngle * CameraOrbit.DEG_TO_RAD, horizontalAngle * CameraOrbit.DEG_TO_RAD, distance);
        Transform.Position = target.Transform.Position + aimOffset + _offset;
        Transform.SetLocalEulerAngleX(verticalAngle);
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        Transform.Position = CameraOrbit.EaseTowards(Transform.Position, target.Transform.Position + aimOffset + _offset, Time.DeltaTime);
    }
}

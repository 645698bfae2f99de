using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Runner;

/// <summary>
/// After a won run, swings the camera around its target (the goal's lift, once the goal ending retargets it)
/// to a second pair of angles over two seconds, turning the camera with it, then holds the last offset.
/// </summary>
public class Circler : Behaviour
{
    // The swing's rates are set so that it takes this long.
    public const float SWING_SECONDS = 2f;

    public GameObject? target;
    public float distance = 11f;
    public float verticalStartAngle = 30f;
    public float verticalEndAngle = 10f;
    public float horizontalStartAngle = -135f;
    public float horizontalEndAngle = -30f;
    private Vector3 _offset = new(-1, 1, 1);
    private bool _enableUpdate;
    private bool _enableRotate = true;
    private float _vAngleRad;
    private float _vEndAngleRad;
    private float _vRotSpeedRad;
    private float _hAngleRad;
    private float _hEndAngleRad;
    private float _hRotSpeedRad;

    public Vector3 Offset => _offset;

    public bool IsOrbiting => _enableUpdate;

    public bool IsSwinging => _enableRotate;

    /// <summary>Current elevation and bearing, in degrees.</summary>
    public Vector2 AnglesDegrees => new(_vAngleRad * CameraOrbit.RAD_TO_DEG, _hAngleRad * CameraOrbit.RAD_TO_DEG);

    protected override void Awake()
    {
        GameManager.Instance!.onGameEnd += EndGame;
        Enabled = false;
    }

    public void EndGame(bool success)
    {
        _vAngleRad = verticalStartAngle * CameraOrbit.DEG_TO_RAD;
        _vEndAngleRad = verticalEndAngle * CameraOrbit.DEG_TO_RAD;
        _hAngleRad = horizontalStartAngle * CameraOrbit.DEG_TO_RAD;
        _hEndAngleRad = horizontalEndAngle * CameraOrbit.DEG_TO_RAD;
        _vRotSpeedRad = (_vEndAngleRad - _vAngleRad) / SWING_SECONDS;
        _hRotSpeedRad = (_hEndAngleRad - _hAngleRad) / SWING_SECONDS;
        if (success)
        {
            Enabled = true;
            _enableUpdate = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!_enableUpdate)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (_enableRotate)
        {
            _offset = CameraOrbit.Offset(_vAngleRad, _hAngleRad, distance);
            _vAngleRad += _vRotSpeedRad * dt;
            _hAngleRad += _hRotSpeedRad * dt;
            if ((_hAngleRad - _hEndAngleRad) * _hRotSpeedRad >= 0)
            {
                _vAngleRad = _vEndAngleRad;
                _hAngleRad = _hEndAngleRad;
                _enableRotate = false;
            }
        }

        if (target is not null)
        {
            Transform.Position = CameraOrbit.EaseTowards(Transform.Position, target.Transform.Position + _offset, dt);
        }

        if (_enableRotate)
        {
            // Keeps the camera facing the target as it circles.
            Transform.Rotate(new Vector3(_vRotSpeedRad * dt * CameraOrbit.RAD_TO_DEG, -_hRotSpeedRad * dt * CameraOrbit.RAD_TO_DEG, 0));
        }
    }
}

using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Runner;

/// <summary>
/// Keeps the main camera at a fixed offset from the runner (a distance and two angles), easing after every
/// frame while the run is on. The camera's own rotation is the scene's; this never turns it after start-up.
/// </summary>
public class Follower : Behaviour
{
    // Screen-shape adjustments (see ScreenAdjustment).
    public const float TABLET_YAW_DEGREES = 10f;
    public const float CLASSIC_YAW_DEGREES = 5f;
    public const float SHAPE_BEARING_DEGREES = 5f;
    public const float TABLET_DISTANCE_CUT = 1f;

    // The orbit at the end of a won run is twice as far out.
    public const float ORBIT_DISTANCE_FACTOR = 2f;

    public GameObject? target;
    public float distance = 11f;
    public float verticalAngle = 30f;
    public float horizontalAngle = -135f;
    private Vector3 _offset = new(-1, 1, 1);
    private bool _enableUpdate;

    public Vector3 Offset => _offset;

    public bool IsFollowing => _enableUpdate;

    /// <summary>Degrees the screen shape turned the camera about y at creation (0, or minus the tablet or classic yaw).</summary>
    public float YawAdjustment { get; private set; }

    protected override void Awake()
    {
        var game = GameManager.Instance;
        game.onGameStart += StartGame;
        game.onGameEnd += EndGame;
        AdjustForScreen();
    }

    protected override void Start()
    {
        if (target is not null)
        {
            _offset = CameraOrbit.Offset(verticalAngle * CameraOrbit.DEG_TO_RAD, horizontalAngle * CameraOrbit.DEG_TO_RAD, distance);
            Transform.Position = target.Transform.Position + _offset;
        }

        if (GetComponent<Circler>() is { } circler)
        {
            circler.target = target;
            circler.distance = distance * ORBIT_DISTANCE_FACTOR;
            circler.verticalStartAngle = verticalAngle;
            circler.horizontalStartAngle = horizontalAngle;
        }
    }

    protected override void LateUpdate()
    {
        if (!_enableUpdate || target is null)
        {
            return;
        }

        Transform.Position = CameraOrbit.EaseTowards(Transform.Position, target.Transform.Position + _offset, Time.DeltaTime);
    }

    public void StartGame() => _enableUpdate = true;

    /// <summary>Stops following in both outcomes; on success the orbit takes over.</summary>
    public void EndGame(bool success)
    {
        _enableUpdate = false;
        Enabled = false;
    }

    /// <summary>
    /// The screen shape's camera adjustment: the turn about y (degrees, added to the camera's yaw), the change of
    /// bearing (degrees) and the cut in distance. Tablets see the runner from closer and more from the side.
    /// </summary>
    public static (float Yaw, float Bearing, float DistanceCut) ScreenAdjustment()
    {
        if (TabletUtils.CheckTablet())
        {
            return (-TABLET_YAW_DEGREES, SHAPE_BEARING_DEGREES, TABLET_DISTANCE_CUT);
        }

        return TabletUtils.CheckClassic() ? (-CLASSIC_YAW_DEGREES, SHAPE_BEARING_DEGREES, 0f) : (0f, 0f, 0f);
    }

    private void AdjustForScreen()
    {
        var (yaw, bearing, cut) = ScreenAdjustment();
        if (yaw == 0f)
        {
            return;
        }

        Transform.SetLocalEulerAngleY(Transform.EulerAnglesWorld.Y + yaw);
        YawAdjustment = yaw;
        horizontalAngle += bearing;
        distance -= cut;
    }
}

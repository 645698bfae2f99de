using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Runner;

/// <summary>
/// Turns the main camera towards a point ahead of and above the runner after the follower has moved it.
/// On a portrait screen the follower's trail (speed / ease rate along the run) would carry a fixed view off
/// the runner: looking further ahead the more the camera trails keeps the runner near a third of the width
/// while it runs, so what comes fills the screen, and near the middle when it stands. Looking at the runner's
/// own height keeps it in the frame when a trampoline or a missile throws it higher than the camera follows.
/// Stops at the end of the run, where the orbit takes the camera over or the camera stays.
/// </summary>
public class CameraAim : Behaviour
{
    // The aim point, in world units from the runner's feet: a short way ahead at rest, plus this share of
    // the follower's trail along the run (6 units at full speed), and above the feet so the sky shows.
    public const float REST_LEAD = 1.5f;
    public const float TRAIL_LEAD = 0.75f;
    public const float LOOK_ABOVE = 2f;

    /// <summary>The trail at full running speed: speed / the follower's ease rate.</summary>
    public const float FULL_TRAIL = Consts.PLAYER_SPEED_FORWARD / CameraOrbit.EASE_RATE;

    /// <summary>Vertical field of view: wider than a landscape game needs, so a portrait screen sees ahead.</summary>
    public const float FIELD_OF_VIEW = 65f;

    public GameObject? target;
    private Follower? _follower;

    protected override void Awake()
    {
        GameManager.Instance.onGameEnd += EndGame;
    }

    protected override void Start()
    {
        _follower = GetComponent<Follower>();
        Aim();
    }

    protected override void LateUpdate() => Aim();

    public void EndGame(bool success) => Enabled = false;

    private void Aim()
    {
        if (target is null)
        {
            return;
        }

        var offset = _follower?.Offset ?? Vector3.Zero;
        var trim = _follower?.YawAdjustment ?? 0f;
        Transform.Rotation = Rotation(Transform.Position, target.Transform.Position, offset, trim);
    }

    /// <summary>
    /// The camera's rotation at <paramref name="camera"/> for a runner at <paramref name="runner"/> whose follower
    /// keeps <paramref name="offset"/>. The follower's screen-shape yaw (degrees) holds at rest and fades out as
    /// the camera trails: turned away from the run it would hide what comes on the wider screens it is for.
    /// </summary>
    public static Quaternion Rotation(Vector3 camera, Vector3 runner, Vector3 offset, float yawTrim)
    {
        var trail = MathF.Max(0f, runner.X + offset.X - camera.X);
        var aim = runner + new Vector3(REST_LEAD + (TRAIL_LEAD * trail), LOOK_ABOVE, 0f);
        var trim = yawTrim * (1f - MathF.Min(1f, trail / FULL_TRAIL));
        return LookRotation(aim - camera, trim * CameraOrbit.DEG_TO_RAD);
    }

    /// <summary>Left-handed look rotation (+z forward, +y up), with an extra turn about the world's up axis.</summary>
    private static Quaternion LookRotation(Vector3 forward, float extraYaw)
    {
        var f = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var yaw = MathF.Atan2(f.X, f.Z) + extraYaw;
        var pitch = -MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}

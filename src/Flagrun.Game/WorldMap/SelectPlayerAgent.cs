/*
 * Moves the walker along a list of corners, frame by frame. MoveAlongPath chooses the path and the
 * starting end, Update pushes the walker along the current heading, and LateUpdate then checks
 * whether the target corner is reached and picks the next. At the last corner a short tween
 * replaces the steering, after which EndMove clears the walk and reports to the transfer manager.
 * The flag _isTransferred switches the steering and the corner check on and off. The stick's free
 * walk goes through Move alone.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Navigation;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// Walks the walker along a navigation path corner by corner, forward or from its end, and drives the
/// navigation-mesh agent for the joystick's free walk.
/// </summary>
public class SelectPlayerAgent : Behaviour
{
    /// <summary>Largest horizontal distance from a path's starting corner at which the walker accepts the path.</summary>
    public const float SELECT_PLAYER_AGENT_PATH_VALID_THRESHOLD = 2.0f;

    /// <summary>Distance at which a corner counts as reached.</summary>
    public const float SELECT_PLAYER_AGENT_END_THRESHOLD = 0.2f;

    /// <summary>Frames between two corrections of the heading towards the target corner.</summary>
    public const int DIRECTION_CORRECTION_FRAMES = 10;

    /// <summary>Seconds of the last step onto the path's end, and of the pause before the end is reported.</summary>
    public const float LAST_POINT_SECONDS = 0.1f;

    public const string INVALID_PATH_LOG = "static path is invalid.";

    private SelectPlayer? _player;
    private NavMeshAgent? _agent;
    private bool _isTransferred;
    private bool _isForward = true;
    private NavMeshPath? _path;
    private int _currentCornerIndex;
    private Vector3 _currentTargetCorner;
    private Vector3 _direction;
    private float _distanceToTarget;
    private int _frameCounter;
    /// <summary>
    /// Makes the first evaluation of the controls happen once, in the first frame in which the
    /// player may move.
    /// </summary>
    private bool _reportStart;

    public bool IsTransferred => _isTransferred;

    public bool IsForward => _isForward;

    public int CurrentCornerIndex => _currentCornerIndex;

    public Vector3 CurrentTargetCorner => _currentTargetCorner;

    public Vector3 Direction => _direction;

    public NavMeshPath? Path => _path;

    public SelectPlayer? Player => _player;

    protected override void Awake()
    {
        _player = GetComponent<SelectPlayer>();
        _agent = GetComponent<NavMeshAgent>();
        if (_agent is not null)
        {
            // Move sets the facing itself.
            _agent.UpdateRotation = false;
        }
    }

    public bool ValidatePath(NavMeshPath? path, bool isForward)
    {
        if (path is null || path.Corners.Count == 0)
        {
            return false;
        }

        // Stored paths run forward, so a backward walk begins at the last corner. The walker must
        // stand near that end: 1.9 units away passes and 2.0 does not.
        return IsNearOnGround(isForward ? path.Corners[0] : path.Corners[^1], Transform.Position);
    }

    /// <summary>Whether two points lie closer on the ground (x and z) than a stored path may start from the walker.</summary>
    public static bool IsNearOnGround(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt((dx * dx) + (dz * dz)) < SELECT_PLAYER_AGENT_PATH_VALID_THRESHOLD;
    }

    public bool MoveAlongPath(NavMeshPath? path, bool isForward)
    {
        int startIndex;
        if (ValidatePath(path, isForward))
        {
            _path = path;
            _isForward = isForward;
            startIndex = isForward ? 0 : path!.Corners.Count - 1;
        }
        else
        {
            Log.Warning(INVALID_PATH_LOG);
            var transfer = SelectTransferManager.Instance;
            if (transfer is null || _agent is null)
            {
                return false;
            }

            // With no usable path from here, a new one is computed to the nearest landmark on the
            // wanted side. The search also makes that landmark the manager's current one.
            var target = transfer.SearchNearestLandmark(Transform.Position, isForward);
            var fresh = new NavMeshPath();
            if (!_agent.CalculatePath(target, fresh) || fresh.Corners.Count == 0)
            {
                return false;
            }

            _path = fresh;
            // The fresh path starts at the walker, so it is walked from corner 0 even when the
            // request was backward.
            _isForward = true;
            startIndex = 0;
        }

        _isTransferred = true;
        _currentCornerIndex = startIndex;
        // The starting corner is the target first, so that UpdateTargetCorner can measure the
        // first segment from it. Backward over three corners, the index goes from 2 to 1 and the
        // heading is corner 1 minus corner 2.
        _currentTargetCorner = _path!.Corners[startIndex];
        _frameCounter = 0;
        UpdateTargetCorner();
        _player?.StartWalk();
        if (_player is not null)
        {
            // Locks the stick for the walk; EndMove decides whether to release it.
            _player.isMovable = false;
        }

        return true;
    }

    /// <summary>Moves by direction × speed × the frame's duration over the mesh, and faces along it.</summary>
    public void Move(Vector3 direction)
    {
        var speed = _player?.speed ?? 0f;
        _agent?.Move(direction * speed * Time.DeltaTime);
        _player?.FaceAlong(direction);
    }

    /// <summary>Ends a path walk where the walker stands, without the end report.</summary>
    public void StopMove()
    {
        if (!_isTransferred)
        {
            return;
        }

        ClearWalk();
        _isTransferred = false;
    }

    protected override void Update()
    {
        if (!_reportStart && _player is not null && _player.isMovable)
        {
            _reportStart = true;
            SelectTransferManager.Instance?.CheckMovability();
        }

        if (!_isTransferred)
        {
            return;
        }

        if (++_frameCounter >= DIRECTION_CORRECTION_FRAMES)
        {
            _frameCounter = 0;
            var toTarget = _currentTargetCorner - Transform.Position;
            toTarget.Y = 0f;
            // The heading was set from corner to corner, so it is aimed again from the walker's
            // real place. Normalizing a zero vector would give NaN, so right on the corner the old
            // heading stays.
            if (toTarget.LengthSquared() > 1e-12f)
            {
                _direction = Vector3.Normalize(toTarget);
            }
        }

        Move(_direction);
    }

    protected override void LateUpdate()
    {
        if (!_isTransferred || _path is null)
        {
            return;
        }

        var position = Transform.Position;
        _distanceToTarget = Vector3.Distance(position, _currentTargetCorner);
        // One step can leap over the reach distance: at speed 50 and 60 frames a second it covers
        // about 0.83 units. The dot product catches that: with heading (1, 0, 0) and the corner at
        // x = 10, a walker at 10.5 is 0.5 away but has passed it, as 0.5 > 0.
        var reached = _distanceToTarget < SELECT_PLAYER_AGENT_END_THRESHOLD
            || Vector3.Dot(_direction, position - _currentTargetCorner) > 0f;
        if (!reached)
        {
            return;
        }

        var last = _path.Corners.Count - 1;
        if (_isForward ? _currentCornerIndex < last : _currentCornerIndex > 0)
        {
            UpdateTargetCorner();
        }
        else
        {
            MoveToLastPoint();
        }
    }

    private void UpdateTargetCorner()
    {
        _currentCornerIndex += _isForward ? 1 : -1;
        // With a single corner the index leaves the list at once; the target stays that corner and
        // Update's correction supplies the heading.
        if (_path is null || _currentCornerIndex >= _path.Corners.Count || _currentCornerIndex < 0)
        {
            return;
        }

        var previous = _currentTargetCorner;
        _currentTargetCorner = _path.Corners[_currentCornerIndex];
        var segment = _currentTargetCorner - previous;
        _distanceToTarget = segment.Length();
        // Two corners on the same spot give length 0, which must not be divided by.
        _direction = _distanceToTarget > 0f ? segment / _distanceToTarget : Vector3.Zero;
        _frameCounter = 0;
    }

    private void MoveToLastPoint()
    {
        // Cleared first, so that steering and the corner check stay off while the tween moves the
        // walker.
        _isTransferred = false;
        if (_path is null || _path.Corners.Count == 0)
        {
            EndMove();
            return;
        }

        var end = _isForward ? _path.Corners[^1] : _path.Corners[0];
        _player?.MoveTo(end, LAST_POINT_SECONDS, false);
        // Waits as long as the tween takes, so the end is reported with the walker on the last
        // corner.
        Tweens.DelayedCall(LAST_POINT_SECONDS, EndMove).SetTarget(this);
    }

    private void EndMove()
    {
        ClearWalk();
        var transfer = SelectTransferManager.Instance;
        // The report must come before IsInMove is read. At a level it clears the flag and the
        // stick is freed; at a warp the flag stays true and the walker stays locked.
        transfer?.ReportPlayerMoveEnd();
        _player?.Stand();
        if (_player is not null)
        {
            _player.isMovable = !(transfer?.IsInMove ?? false);
        }
    }

    private void ClearWalk()
    {
        _path = null;
        _frameCounter = 0;
        _direction = Vector3.Zero;
        _distanceToTarget = 0f;
        _currentCornerIndex = 0;
        _currentTargetCorner = Vector3.Zero;
        _isForward = true;
    }
}

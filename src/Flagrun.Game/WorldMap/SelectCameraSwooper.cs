using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The fresh opening's camera work: the camera starts high above the map looking down with a wide lens and
/// eases down into the follower's resting pose, then hands over to the follower.
/// </summary>
public class SelectCameraSwooper : Behaviour
{
    /// <summary>Seconds the camera holds its high view before it starts down.</summary>
    public const float SWOOP_DELAY = 1f;

    /// <summary>Share of the lens change after which the swoop counts as done.</summary>
    public const float SWOOP_END_PROGRESS = 0.95f;

    public Vector3 startPosition = new(-20f, 250f, -20f);
    public Vector3 startRotation = new(90f, 0f, 0f);
    public float startFieldOfView = 120f;

    private Vector3 _endPosition = new(0f, 15f, -10f);
    private Vector3 _endRotation = new(45f, 0f, 0f);
    private float _endFieldOfView = 60f;
    private Camera? _camera;
    private SelectFollower? _follower;
    private bool _isSwooping;

    // The angles are eased as numbers: read back from the rotation they could come out in another, equal
    // form (a straight-down view has many), and the ease would swing the long way round.
    private Vector3 _rotation;
    private readonly float _swoopSpeed = 2f;

    public event Action OnSwoopFinished = delegate { };

    public bool IsSwooping => _isSwooping;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        _follower = GetComponent<SelectFollower>();
    }

    protected override void Start()
    {
        _endPosition = Transform.Position;
        _endRotation = Transform.LocalEulerAngles;
        if (_camera is not null)
        {
            _endFieldOfView = _camera.FieldOfView;
            _camera.FieldOfView = startFieldOfView;
        }

        Transform.Position = startPosition;
        _rotation = startRotation;
        Transform.LocalEulerAngles = _rotation;
        if (_follower is not null)
        {
            _follower.Enabled = false;
        }

        Tweens.Sequence().AppendInterval(SWOOP_DELAY).AppendCallback(StartSwoop).SetTarget(this);
    }

    public void StartSwoop() => _isSwooping = true;

    protected override void Update()
    {
        if (!_isSwooping)
        {
            return;
        }

        var t = Math.Clamp(Time.DeltaTime * _swoopSpeed, 0f, 1f);
        Transform.Position += (_endPosition - Transform.Position) * t;
        _rotation += (_endRotation - _rotation) * t;
        Transform.LocalEulerAngles = _rotation;
        var fieldOfView = startFieldOfView;
        if (_camera is not null)
        {
            _camera.FieldOfView += (_endFieldOfView - _camera.FieldOfView) * t;
            fieldOfView = _camera.FieldOfView;
        }

        var span = _endFieldOfView - startFieldOfView;
        var progress = span == 0f ? 1f : (fieldOfView - startFieldOfView) / span;
        if (progress >= SWOOP_END_PROGRESS)
        {
            EndSwoop();
        }
    }

    public void EndSwoop()
    {
        _isSwooping = false;
        OnSwoopFinished();
        if (_follower is not null)
        {
            _follower.Enabled = true;
        }

        Enabled = false;
    }
}

using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.UI;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The on-screen mini-map: a top view of the map with a cursor for the walker, moved every 30th frame from
/// the walker's (x, z) inside the field the picture covers.
/// </summary>
public class SelectMap : Behaviour
{
    public const int SELECT_MAP_UPDATE_FREQUENCY = 30;

    // Share of the panel's width and height taken by its frame at the left and at the bottom.
    public const float MAP_ORIGIN_X_SHARE = 0.0081f;
    public const float MAP_ORIGIN_Y_SHARE = 0.2029f;

    public RectTransform? cursor;
    public GameObject? agent;
    public Collider? field;

    private Vector2 _mapOrigin;
    private Vector2 _mapSize;
    private Vector2 _fieldOrigin;
    private Vector2 _fieldSize;
    private int _counter;

    public Vector2 MapOrigin => _mapOrigin;

    public Vector2 MapSize => _mapSize;

    protected override void Awake()
    {
        var size = GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
        _mapOrigin = new Vector2(size.X * MAP_ORIGIN_X_SHARE, size.Y * MAP_ORIGIN_Y_SHARE);
        _mapSize = new Vector2(size.X - (size.X * MAP_ORIGIN_X_SHARE), size.Y - (size.Y * MAP_ORIGIN_Y_SHARE));
        if (field is not null)
        {
            var bounds = field.Bounds;
            _fieldOrigin = new Vector2(bounds.Min.X, bounds.Min.Z);
            _fieldSize = new Vector2(bounds.Max.X - bounds.Min.X, bounds.Max.Z - bounds.Min.Z);
        }
    }

    protected override void Start() => UpdateCursorPosition();

    protected override void Update()
    {
        if (++_counter >= SELECT_MAP_UPDATE_FREQUENCY)
        {
            _counter = 0;
            UpdateCursorPosition();
        }
    }

    public void UpdateCursorPosition()
    {
        if (cursor is null || agent is null || field is null)
        {
            return;
        }

        // The cursor is anchored at the panel's lower-left corner, so its anchored position is the local one.
        cursor.AnchoredPosition = CalculateCursorPosition(agent.Transform.Position);
    }

    public Vector2 CalculateCursorPosition(Vector3 position)
    {
        if (_fieldSize.X <= 0f || _fieldSize.Y <= 0f)
        {
            return _mapOrigin;
        }

        return ((new Vector2(position.X, position.Z) - _fieldOrigin) / _fieldSize * _mapSize) + _mapOrigin;
    }
}

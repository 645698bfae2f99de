using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Stages;

/// <summary>
/// Turns a tap on a three-dimensional object into <see cref="OnClicked"/>: the press of the primary pointer
/// counts when the first collider its ray meets belongs to this object.
/// </summary>
public class ClickableObject : Behaviour
{
    public const string CLICKABLE_OBJECT_LAYER_NAME = "Clickable Object";

    /// <summary>Every layer but "Ignore Raycast", until the clickable layer is found.</summary>
    private int _layerMask = Physics.DefaultRaycastLayers;

    private Camera? _camera;

    public event Action? OnClicked;

    public int LayerMask => _layerMask;

    protected override void Start()
    {
        _camera = Camera.Main;
        var layer = Layers.NameToLayer(CLICKABLE_OBJECT_LAYER_NAME);
        if (layer >= 0)
        {
            _layerMask = 1 << layer;
        }
    }

    protected override void Update()
    {
        if (CheckRaycastHit())
        {
            ReportClicked();
        }
    }

    public bool CheckRaycastHit()
    {
        if (_camera is null || !TryGetPressPosition(out var screen))
        {
            return false;
        }

        var ray = _camera.ScreenPointToRay(screen);
        return Physics.Raycast(ray, out var hit, float.PositiveInfinity, _layerMask)
            && hit.Collider.GameObject == GameObject;
    }

    public void ReportClicked() => OnClicked?.Invoke();

    /// <summary>Where the primary pointer went down this frame: the first touch, else the left mouse button.</summary>
    private static bool TryGetPressPosition(out Vector2 screen)
    {
        if (Input.TouchCount > 0)
        {
            var touch = Input.GetTouch(0);
            screen = touch.Position;
            return touch.Phase == TouchPhase.Began;
        }

        screen = Input.MousePosition;
        return Input.GetMouseButtonDown(0);
    }
}

using System.Numerics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Physics;

/// <summary>
/// Clicks on objects of a 3D volume scene. Once a frame (after <c>LateUpdate</c>) it follows the mouse and every
/// finger: a press and a release that stay within <see cref="DragThreshold"/> pixels of each other and whose rays
/// from the main camera both first meet the same collider on <see cref="LayerMask"/> (the "Clickable Object"
/// layer unless set) are a click, told to the <see cref="IPointerClickHandler3D"/> behaviours on that collider's
/// object. A press or release that lands on UI belongs to the UI and clicks nothing below it.
/// Created for every scene that enables <see cref="PhysicsWorld3D"/>.
/// </summary>
public sealed class PointerRaycaster3D : IFrameSystem
{
    public const string ClickableLayerName = "Clickable Object";

    /// <summary>Screen pixels a pointer may travel between press and release and still click (a finger wobbles).</summary>
    public const float DefaultDragThreshold = 32f;

    private readonly Scene _scene;
    private readonly List<PointerState> _pointers = [];
    private readonly List<IPointerClickHandler3D> _handlers = [];

    private PointerRaycaster3D(Scene scene) => _scene = scene;

    public float DragThreshold { get; set; } = DefaultDragThreshold;

    /// <summary>The layers a click can hit; null means the layer named "Clickable Object" (nothing when it is not defined).</summary>
    public int? LayerMask { get; set; }

    public static PointerRaycaster3D Of(Scene scene) => scene.GetOrAddSystem(static s => new PointerRaycaster3D(s));

    public void FrameStep(float deltaTime)
    {
        if (Input.MousePresent)
        {
            Process(Pointer(PointerEventData.MousePointerId), Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), cancel: false);
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            Process(Pointer(touch.FingerId), touch.Position, touch.Phase == TouchPhase.Began, touch.Phase == TouchPhase.Ended, touch.Phase == TouchPhase.Canceled);
        }
    }

    /// <summary>The clickable collider the main camera's ray through a screen point meets first, or null (also when UI covers the point).</summary>
    public Collider? ColliderAt(Vector2 screen)
    {
        if (_scene.GetSystem<UiSystem>()?.Raycast(screen) is not null)
        {
            return null;
        }

        var world = _scene.GetSystem<PhysicsWorld3D>();
        var camera = Camera.Main;
        var mask = LayerMask ?? ClickableMask();
        if (world is null || camera is null || mask == 0)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(screen);
        return world.Raycast(ray.Origin, ray.Direction, float.PositiveInfinity, mask, hitTriggers: true, out var hit) ? hit.Collider : null;
    }

    // Looked up on every use: the game may name its layers after this system was created.
    private static int ClickableMask()
    {
        var layer = Layers.NameToLayer(ClickableLayerName);
        return layer < 0 ? 0 : 1 << layer;
    }

    private void Process(PointerState pointer, Vector2 position, bool down, bool up, bool cancel)
    {
        if (down)
        {
            pointer.IsPressed = true;
            pointer.PressPosition = position;
            pointer.Dragged = false;
            pointer.Target = ColliderAt(position);
            return;
        }

        if (!pointer.IsPressed)
        {
            return;
        }

        if (Vector2.DistanceSquared(position, pointer.PressPosition) > DragThreshold * DragThreshold)
        {
            pointer.Dragged = true;
        }

        if (!up && !cancel)
        {
            return;
        }

        var target = pointer.Target;
        pointer.IsPressed = false;
        pointer.Target = null;
        if (up && !pointer.Dragged && target is { IsLive: true } && ReferenceEquals(ColliderAt(position), target))
        {
            Click(target.GameObject);
        }
    }

    private void Click(GameObject target)
    {
        // Handlers may add or destroy components: call the ones there at the click.
        _handlers.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPointerClickHandler3D handler && components[i] is not Behaviour { IsActiveAndEnabled: false })
            {
                _handlers.Add(handler);
            }
        }

        for (var i = 0; i < _handlers.Count; i++)
        {
            try
            {
                _handlers[i].OnPointerClick();
            }
            catch (Exception e)
            {
                EngineErrors.Report(e, _handlers[i], nameof(IPointerClickHandler3D.OnPointerClick));
            }
        }

        _handlers.Clear();
    }

    private PointerState Pointer(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.PointerId == id)
            {
                return p;
            }
        }

        // Finger ids can keep growing on some devices; a finger that is up hands its record on.
        foreach (var p in _pointers)
        {
            if (!p.IsPressed && p.PointerId != PointerEventData.MousePointerId && id != PointerEventData.MousePointerId)
            {
                p.PointerId = id;
                return p;
            }
        }

        var created = new PointerState { PointerId = id };
        _pointers.Add(created);
        return created;
    }

    private sealed class PointerState
    {
        public int PointerId;
        public bool IsPressed;
        public bool Dragged;
        public Vector2 PressPosition;
        public Collider? Target;
    }
}

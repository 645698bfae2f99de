/*
 * Finds the UI graphic under a screen point, turns mouse and touch input into handler calls, and
 * collects the draw commands of one scene's canvases. FrameStep takes each pointer through
 * Process, which calls Press at the start, sends drags while the press is held and calls Release
 * at the end; the record in _pointers carries the press from frame to frame. Raycast and
 * BuildDrawList walk the same sorted canvases in the same order, parents before children, so the
 * last graphic hit is the one drawn on top. Only registered canvases take part, and a changed sort
 * order has to be announced through MarkOrderDirty.
 */
using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// The UI of one scene: its canvases, their layout, the pointer events (mouse and touches, once a frame after
/// <c>LateUpdate</c>) and the draw list. Created with the scene's first canvas.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<PointerEventData> _pointers = [];
    private Canvas[] _sorted = [];
    private bool _orderDirty = true;

    private UiSystem()
    {
    }

    public UiDrawList DrawList { get; } = new();

    /// <summary>Pointer records kept (the mouse and the most fingers down at once).</summary>
    public int PointerRecords => _pointers.Count;

    public static UiSystem For(Scene scene) => scene.GetOrAddSystem(static _ => new UiSystem());

    public void Register(Canvas canvas)
    {
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    public void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _orderDirty = true;
    }

    /// <summary>
    /// The cached order is not compared with the canvases' present values, so a new SortOrder goes
    /// unnoticed until this call or a registration sets the flag.
    /// </summary>
    public void MarkOrderDirty() => _orderDirty = true;

    public void FrameStep(float deltaTime)
    {
        UpdateLayouts();
        if (Input.MousePresent)
        {
            var pointer = GetPointer(PointerEventData.MousePointerId);
            Process(pointer, Input.MousePosition, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), cancel: false);
        }

        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var pointer = GetPointer(touch.FingerId);
            Process(
                pointer,
                touch.Position,
                touch.Phase == TouchPhase.Began,
                touch.Phase == TouchPhase.Ended,
                touch.Phase == TouchPhase.Canceled);
        }
    }

    /// <summary>True while a press of this pointer that landed on UI is held.</summary>
    public bool IsPressHeldOnUi(int pointerId)
    {
        foreach (var p in _pointers)
        {
            if (p.PointerId == pointerId)
            {
                // A press that began off the UI has IsPressed true but no PressedGraphic, so the
                // answer stays false even after the finger slides onto a button.
                return p.IsPressed && p.PressedGraphic is not null;
            }
        }

        return false;
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Handlers can move or resize elements between two raycasts of the same frame, so layouts
        // are brought up to date for each query.
        UpdateLayouts();
        Graphic? hit = null;
        var sorted = SortedCanvases();
        for (var i = 0; i < sorted.Length; i++)
        {
            var canvas = sorted[i];
            // The whole parent chain is checked only here; further down ActiveSelf is enough,
            // since the walk reaches a child only through active parents.
            if (canvas.Enabled && canvas.GameObject.ActiveInHierarchy)
            {
                RaycastNode(canvas.GameObject, screen, blocks: true, isRoot: true, ref hit);
            }
        }

        return hit;
    }

    public void BuildDrawList()
    {
        UpdateLayouts();
        var list = DrawList;
        list.Clear();
        var sorted = SortedCanvases();
        for (var i = 0; i < sorted.Length; i++)
        {
            var canvas = sorted[i];
            if (canvas.Enabled && canvas.GameObject.ActiveInHierarchy)
            {
                list.CurrentSortOrder = canvas.SortOrder;
                DrawNode(canvas.GameObject, list, alpha: 1f, pressK: 1f, pressB: Vector2.Zero, isRoot: true);
            }
        }
    }

    private void UpdateLayouts()
    {
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].UpdateLayout();
        }
    }

    private Canvas[] SortedCanvases()
    {
        if (!_orderDirty)
        {
            return _sorted;
        }

        if (_sorted.Length != _canvases.Count)
        {
            _sorted = new Canvas[_canvases.Count];
        }

        // Insertion sort keeps creation order among equal sort orders.
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            // Strictly greater stops the shift at an equal order: canvases created with orders 2,
            // 0, 2 end up as second, first, third.
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder)
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }

            _sorted[j + 1] = c;
        }

        _orderDirty = false;
        return _sorted;
    }

    /// <summary>Inactive objects are skipped; a canvas inside another is drawn and hit in its own pass.</summary>
    private static bool InThisPass(GameObject go, bool isRoot) => isRoot || (go.ActiveSelf && go.GetComponent<Canvas>() is null);

    /// <summary>
    /// The shrink gathered from pressed ancestors is held in pressK and pressB: a world point p is
    /// drawn at p * pressK + pressB. They and alpha are passed by value, so what one child changes
    /// does not reach its siblings.
    /// </summary>
    private static void DrawNode(GameObject go, UiDrawList list, float alpha, float pressK, Vector2 pressB, bool isRoot)
    {
        if (!InThisPass(go, isRoot))
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        rt?.Reconcile();

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                // Nested groups multiply, 0.5 inside 0.5 giving 0.25, while a group that ignores
                // its parents starts again from its own 0.5.
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            }
            else if (components[i] is Selectable { Enabled: true, IsPressed: true } pressed && pressed.PressedScale != 1f && rt is not null)
            {
                // Shrinks about the middle of the element as drawn, whatever its pivot.
                var center = (rt.WorldCenter * pressK) + pressB;
                // Keeps the centre in place: with no earlier shrink, a centre at x = 100 and a
                // scale of 0.9 give pressB 10 and pressK 0.9, so 100 stays at 100 and 150 moves to
                // 145. The centre has to be taken before either value changes.
                pressB = center + ((pressB - center) * pressed.PressedScale);
                pressK *= pressed.PressedScale;
            }
        }

        // Zero alpha skips only this object's own graphics; the children are still visited,
        // because a group below may ignore its parents and be visible.
        if (rt is not null && alpha > 0f)
        {
            Affine2 placement = default;
            var placed = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { Enabled: true } graphic)
                {
                    continue;
                }

                if (!placed)
                {
                    var m = Affine2.FromMatrix(go.Transform.LocalToWorldMatrix);
                    placement = new Affine2(m.XAxis * pressK, m.YAxis * pressK, (m.Origin * pressK) + pressB);
                    placed = true;
                }

                var source = graphic.TintSource;
                var tint = source is not null && !source.IsDestroyed && source.Enabled ? source.CurrentTint : Color.White;
                tint = tint with { A = tint.A * alpha };
                graphic.AppendDrawCommands(list, placement, tint);
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i].GameObject, list, alpha, pressK, pressB, isRoot: false);
        }
    }

    /// <summary>
    /// There is no early exit: a later match overwrites hit, so a button inside a panel replaces
    /// the panel.
    /// </summary>
    private static void RaycastNode(GameObject go, Vector2 screen, bool blocks, bool isRoot, ref Graphic? hit)
    {
        if (!InThisPass(go, isRoot))
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        rt?.Reconcile();

        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
        }

        if (blocks && rt is not null)
        {
            // The press shrink is left out of this placement, so a pressed button keeps its full
            // hit area and a release near its edge can still click.
            var placement = Affine2.FromMatrix(go.Transform.LocalToWorldMatrix);
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { Enabled: true, RaycastTarget: true } graphic && graphic.HitTest(placement, screen))
                {
                    // Later in drawing order means on top.
                    hit = graphic;
                }
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            RaycastNode(children[i].GameObject, screen, blocks, isRoot: false, ref hit);
        }
    }

    private PointerEventData GetPointer(int id)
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
            // The mouse is kept out on both sides: its record is not handed to a finger, nor a
            // finger's record to it. Finger 7 arriving after finger 3 has lifted takes over 3's
            // record, so touches add a record only when every finger record is in use.
            if (!p.IsPressed && p.PointerId != PointerEventData.MousePointerId && id != PointerEventData.MousePointerId)
            {
                p.PointerId = id;
                return p;
            }
        }

        var created = new PointerEventData { PointerId = id };
        _pointers.Add(created);
        return created;
    }

    private void Process(PointerEventData pointer, Vector2 position, bool down, bool up, bool cancel)
    {
        // Needs the position from the last call, so it comes before the assignment below. While
        // the pointer is not pressed Delta is zero, which hides any old position left in a reused
        // record.
        pointer.Delta = pointer.IsPressed ? position - pointer.Position : Vector2.Zero;
        pointer.Position = position;

        if (down)
        {
            Press(pointer, position);
            return;
        }

        if (!pointer.IsPressed)
        {
            return;
        }

        if (up || cancel)
        {
            // Lifting and cancelling both end the press, but only a lift can click. Movement in
            // this last frame sends no OnDrag.
            Release(pointer, position, click: up);
            return;
        }

        if (pointer.Delta != Vector2.Zero && pointer.DragHandler)
        {
            Send<IDragHandler>(pointer.DragHandler!, pointer, static (h, p) => h.OnDrag(p));
        }
    }

    private void Press(PointerEventData pointer, Vector2 position)
    {
        var hit = Raycast(position);
        pointer.IsPressed = true;
        pointer.PressPosition = position;
        pointer.PressedGraphic = hit;
        pointer.PressHandler = null;
        pointer.ClickHandler = null;
        pointer.DragHandler = null;
        if (hit is null)
        {
            return;
        }

        var downHandler = FindHandler<IPointerDownHandler>(hit.GameObject);
        // Each kind of handler is searched for separately, so the targets can differ: a press on a
        // button inside a draggable list can click the button and drag the list. They are fixed
        // until the release, so a drag keeps going to the same object after the pointer has left
        // it.
        pointer.ClickHandler = FindHandler<IPointerClickHandler>(hit.GameObject);
        pointer.DragHandler = FindHandler<IDragHandler>(hit.GameObject);
        pointer.PressHandler = downHandler ?? pointer.ClickHandler;
        if (downHandler is not null)
        {
            Send<IPointerDownHandler>(downHandler, pointer, static (h, p) => h.OnPointerDown(p));
        }
    }

    private void Release(PointerEventData pointer, Vector2 position, bool click)
    {
        // The handlers are copied out and the record cleared before any event is sent, so a
        // handler that asks IsPressHeldOnUi already sees the press as over.
        var pressHandler = pointer.PressHandler;
        var clickHandler = pointer.ClickHandler;
        pointer.IsPressed = false;
        pointer.PressedGraphic = null;
        pointer.PressHandler = null;
        pointer.ClickHandler = null;
        pointer.DragHandler = null;

        if (pressHandler)
        {
            Send<IPointerUpHandler>(pressHandler!, pointer, static (h, p) => h.OnPointerUp(p));
        }

        if (!click || !clickHandler)
        {
            return;
        }

        // A click needs the release on the same element as the press.
        var hit = Raycast(position);
        // Compares handler objects, not graphics: pressing a button's label and releasing on its
        // icon still clicks.
        if (hit is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit.GameObject), clickHandler))
        {
            Send<IPointerClickHandler>(clickHandler!, pointer, static (h, p) => h.OnPointerClick(p));
        }
    }

    /// <summary>The object itself or the nearest ancestor with an enabled handler of that kind.</summary>
    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A component that is not a Behaviour counts as enabled. A disabled handler is
                // passed over and the search goes on through the ancestors, across the border of a
                // nested canvas too.
                if (components[i] is T && components[i] is not Behaviour { Enabled: false })
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    private static void Send<T>(GameObject target, PointerEventData pointer, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is not Behaviour { Enabled: false })
            {
                // Exceptions are caught per handler, so one that throws is reported and the others
                // on the object still get the event.
                try
                {
                    call(handler, pointer);
                }
                catch (Exception e)
                {
                    EngineErrors.Report(e, handler, typeof(T).Name);
                }
            }
        }
    }
}

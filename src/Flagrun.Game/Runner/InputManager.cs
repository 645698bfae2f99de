using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;

namespace Flagrun.Game.Runner;

/// <summary>
/// The scene's single touch source: every frame it reduces the screen's touches (or the mouse, where one
/// stands in for the finger) to one- and two-finger began, moved and ended events. At most one event a frame
/// comes from touches. Positions are screen pixels with z = 0.
/// </summary>
public class InputManager : SingletonBehavior<InputManager>
{
    private const int MOUSE_PRIMARY = 0;

    // Component-wise "equal" as the engine's vectors compare: a squared distance below this.
    private const float POSITION_EQUALITY_SQR = 1e-10f;

    public readonly InputEvent onTouchBegan = new();
    public readonly InputEvent onTouchMoved = new();
    public readonly InputEvent onTouchEnded = new();
    public readonly InputsEvent onTouchesBegan = new();
    public readonly InputsEvent onTouchesMoved = new();
    public readonly InputEvent onTouchesEnded = new();

    private static readonly Vector3 _nullPosition = new(float.MaxValue, float.MaxValue, float.MaxValue);
    private Vector3 _lastPosition = _nullPosition;
    private Vector3 _secondLastPosition = _nullPosition;
    private bool _isEnable = true;
    /// <summary>True when a mouse stands in for the finger (the desktop), not that an editor is running.</summary>
    private bool _isEditor;
    private bool _isTouched;

    // A press that lands on a control of the UI (the pause button) is the control's: it is no jump and no start.
    private bool _isMousePressOnUi;
    private int _uiFingerId = NO_FINGER;
    private const int NO_FINGER = int.MinValue;

    // Finger ids in the order they went down. The engine lists a lifted finger last in its final frame, so the
    // first and second finger are told apart by this order rather than by list index.
    private readonly List<int> _fingerOrder = new(10);

    public bool IsEditor => _isEditor;

    public bool IsTouched => _isTouched;

    protected override void Awake()
    {
        // On the desktop the mouse is the finger; a touchscreen alone uses the touch path.
        _isEditor = Input.MousePresent;
        base.Awake();
    }

    protected override void Update()
    {
        if (!_isEditor)
        {
            NoteNewFingers();
        }

        if (_isEnable)
        {
            if (_isEditor)
            {
                ReadMouse();
            }
            else
            {
                ReadTouches();
            }
        }

        if (!_isEditor)
        {
            ForgetLiftedFingers();
        }
    }

    public void SetEnable() => _isEnable = true;

    /// <summary>No events until enabled again; a touch held now keeps counting as held.</summary>
    public void SetDisable() => _isEnable = false;

    public void OnTouchBegan(Vector3 position)
    {
        if (_isTouched)
        {
            return;
        }

        _isTouched = true;
        _lastPosition = position;
        onTouchBegan.Invoke(position);
    }

    public void OnTouchMoved(Vector3 position)
    {
        if (AreEqual(position, _lastPosition))
        {
            return;
        }

        _lastPosition = position;
        onTouchMoved.Invoke(position);
    }

    public void OnTouchEnded(Vector3 position)
    {
        if (!_isTouched)
        {
            return;
        }

        _isTouched = false;
        _lastPosition = _nullPosition;
        onTouchEnded.Invoke(position);
    }

    public void OnTouchesBegan(Vector3 first, Vector3 second)
    {
        if (StoreTwo(first, second))
        {
            onTouchesBegan.Invoke(first, second);
        }
    }

    public void OnTouchesMoved(Vector3 first, Vector3 second)
    {
        if (StoreTwo(first, second))
        {
            onTouchesMoved.Invoke(first, second);
        }
    }

    public void OnTouchesEnded(Vector3 position)
    {
        if (AreEqual(_secondLastPosition, _nullPosition))
        {
            return;
        }

        _secondLastPosition = _nullPosition;
        onTouchesEnded.Invoke(position);
    }

    private bool StoreTwo(Vector3 first, Vector3 second)
    {
        if (AreEqual(first, _lastPosition) && AreEqual(second, _secondLastPosition))
        {
            return false;
        }

        _lastPosition = first;
        _secondLastPosition = second;
        return true;
    }

    private void ReadTouches()
    {
        var count = Input.TouchCount;
        if (count == 0 || count > 2)
        {
            return;
        }

        var first = Input.GetTouch(0);
        var second = count == 2 ? Input.GetTouch(1) : default;
        if (count == 2 && _fingerOrder.IndexOf(second.FingerId) < _fingerOrder.IndexOf(first.FingerId))
        {
            (first, second) = (second, first);
        }

        var p1 = ToPosition(first.Position);
        if (count == 1 && IsUiPress(first))
        {
            return;
        }

        if (count == 1)
        {
            switch (first.Phase)
            {
                case TouchPhase.Began:
                    OnTouchBegan(p1);
                    break;
                case TouchPhase.Moved:
                    OnTouchMoved(p1);
                    break;
                case TouchPhase.Ended:
                    OnTouchEnded(p1);
                    break;
            }

            return;
        }

        var p2 = ToPosition(second.Position);
        switch (second.Phase)
        {
            case TouchPhase.Ended:
                OnTouchesEnded(p1);
                break;
            case TouchPhase.Began:
                OnTouchesBegan(p1, p2);
                break;
            case TouchPhase.Moved:
                // The first finger lifted while the second moved: the one-finger touch ends, where the second is.
                if (first.Phase == TouchPhase.Ended)
                {
                    OnTouchEnded(p2);
                }
                else
                {
                    OnTouchesMoved(p1, p2);
                }

                break;
        }
    }

    private void NoteNewFingers()
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TouchPhase.Began && !_fingerOrder.Contains(touches[i].FingerId))
            {
                _fingerOrder.Add(touches[i].FingerId);
            }
        }
    }

    private void ForgetLiftedFingers()
    {
        for (var i = _fingerOrder.Count - 1; i >= 0; i--)
        {
            if (!IsStillDown(_fingerOrder[i]))
            {
                _fingerOrder.RemoveAt(i);
            }
        }
    }

    private static bool IsStillDown(int fingerId)
    {
        var touches = Input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId)
            {
                return touches[i].Phase != TouchPhase.Ended && touches[i].Phase != TouchPhase.Canceled;
            }
        }

        return false;
    }

    /// <summary>True for the touches of a finger whose press landed on the UI, up to its lift.</summary>
    private bool IsUiPress(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began)
        {
            _uiFingerId = IsOnControl(touch.Position) ? touch.FingerId : NO_FINGER;
        }

        if (touch.FingerId != _uiFingerId)
        {
            return false;
        }

        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            _uiFingerId = NO_FINGER;
        }

        return true;
    }

    /// <summary>Whether the top-most UI under a point is a working button or slider (a cover or a label is not).</summary>
    private static bool IsOnControl(Vector2 screen) => UiEvents.RaycastTopmost(screen)?.GetComponentInParent<Selectable>() is { Interactable: true };

    private void ReadMouse()
    {
        var position = ToPosition(Input.MousePosition);
        if (Input.GetMouseButtonDown(MOUSE_PRIMARY))
        {
            _isMousePressOnUi = IsOnControl(Input.MousePosition);
            if (!_isMousePressOnUi)
            {
                OnTouchBegan(position);
            }
        }

        if (_isMousePressOnUi)
        {
            _isMousePressOnUi = Input.GetMouseButton(MOUSE_PRIMARY);
            return;
        }

        if (Input.GetMouseButton(MOUSE_PRIMARY))
        {
            OnTouchMoved(position);
        }

        if (Input.GetMouseButtonUp(MOUSE_PRIMARY))
        {
            OnTouchEnded(position);
        }
    }

    private static Vector3 ToPosition(Vector2 screen) => new(screen.X, screen.Y, 0);

    private static bool AreEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < POSITION_EQUALITY_SQR;
}

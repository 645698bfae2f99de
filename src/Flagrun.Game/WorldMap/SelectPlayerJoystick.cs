using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.UI;

namespace Flagrun.Game.WorldMap;

/// <summary>Turns the on-screen stick's axes into a press, drags with the deflection (x, 0, y), and a release.</summary>
public class SelectPlayerJoystick : Behaviour
{
    public Joystick? joystick;

    private bool _isPointerDown;

    public event Action OnPointerDown = delegate { };

    public event Action<Vector3> OnPointerDrag = delegate { };

    public event Action OnPointerUp = delegate { };

    public bool IsPointerDown => _isPointerDown;

    protected override void Update()
    {
        if (joystick is null)
        {
            return;
        }

        Feed(joystick.Horizontal, joystick.Vertical);
    }

    /// <summary>One frame of stick input; the stick's own dead zone has already been applied.</summary>
    public void Feed(float horizontal, float vertical)
    {
        if (horizontal != 0f || vertical != 0f)
        {
            if (!_isPointerDown)
            {
                _isPointerDown = true;
                PointerDown();
            }

            PointerDrag(new Vector3(horizontal, 0f, vertical));
        }
        else if (_isPointerDown)
        {
            _isPointerDown = false;
            PointerUp();
        }
    }

    public void PointerDown() => OnPointerDown();

    public void PointerDrag(Vector3 input) => OnPointerDrag(input);

    public void PointerUp() => OnPointerUp();
}

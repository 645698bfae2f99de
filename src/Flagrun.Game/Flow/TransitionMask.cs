using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;

namespace Flagrun.Game.Flow;

/// <summary>
/// The iris between scenes: a full-screen panel with a circular window (the disk). Opening grows the window
/// from nothing until it covers the screen from any centre; closing shrinks it back to nothing.
/// </summary>
public class TransitionMask : Behaviour
{
    /// <summary>Seconds for one opening or closing.</summary>
    public const float TRANSITION_MASK_DURATION = 1.5f;

    /// <summary>The window's diameter when open, in screen diagonals: covers the screen from any centre on it.</summary>
    private const float FULLSCREEN_DIAGONALS = 2f;

    /// <summary>Pixels added to the panel's width and height so that no edge gap shows.</summary>
    private const float PANEL_OVERSIZE = 2f;

    public Image? panel;
    public Image? disk;

    /// <summary>The mask starts closed (disk at scale 0).</summary>
    public bool startUse;

    private float _fullscreenDiskScale = 1f;
    private bool _isDiskOpen = true;
    private Action? _onOpened;
    private Action? _onClosed;

    /// <summary>Raised when an opening (true) or a closing (false) has finished.</summary>
    public event Action<bool> OnTransitionCompleted = delegate { };

    public float FullscreenDiskScale => _fullscreenDiskScale;

    public bool IsDiskOpen => _isDiskOpen;

    /// <summary>True while the window grows or shrinks: the panel then lies over the screens and takes their presses.</summary>
    public bool IsMoving { get; private set; }

    protected override void Awake()
    {
        if (disk is not null)
        {
            var width = disk.RectTransform.Rect.Width * disk.Transform.LocalScale.X;
            if (width != 0f)
            {
                var diagonal = MathF.Sqrt((Screen.Width * Screen.Width) + (Screen.Height * Screen.Height));
                _fullscreenDiskScale = FULLSCREEN_DIAGONALS * diagonal / width;
                SetDiskScale(startUse ? 0f : _fullscreenDiskScale);
            }
        }

        _isDiskOpen = !startUse;

        if (panel is not null)
        {
            panel.RectTransform.SizeDelta += new Vector2(PANEL_OVERSIZE, PANEL_OVERSIZE);
        }
    }

    /// <summary>Moves the window's centre to a screen point in pixels.</summary>
    public void SetUnmaskCenter(Vector2 position)
    {
        if (disk is not null)
        {
            disk.Transform.Position = new Vector3(position.X, position.Y, 0f);
        }
    }

    public void OpenUnmask()
    {
        if (disk is null)
        {
            return;
        }

        // An opening always starts from closed.
        if (_isDiskOpen)
        {
            SetDiskScale(0f);
            _isDiskOpen = false;
        }

        Tweens.Kill(disk.Transform);
        IsMoving = true;
        _onOpened ??= OnOpened;
        disk.Transform.TweenLocalScale(_fullscreenDiskScale, TRANSITION_MASK_DURATION).OnComplete(_onOpened);
    }

    public void CloseUnmask()
    {
        if (disk is null)
        {
            return;
        }

        // A closing always starts from open.
        if (!_isDiskOpen)
        {
            SetDiskScale(_fullscreenDiskScale);
            _isDiskOpen = true;
        }

        Tweens.Kill(disk.Transform);
        IsMoving = true;
        _onClosed ??= OnClosed;
        disk.Transform.TweenLocalScale(0f, TRANSITION_MASK_DURATION).OnComplete(_onClosed);
    }

    private void OnOpened()
    {
        _isDiskOpen = true;
        IsMoving = false;
        OnTransitionCompleted(true);
    }

    private void OnClosed()
    {
        _isDiskOpen = false;
        IsMoving = false;
        OnTransitionCompleted(false);
    }

    private void SetDiskScale(float scale) => disk!.Transform.LocalScale = new Vector3(scale, scale, scale);
}

using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle: anchors (fractions of the parent's rectangle),
/// a pivot (fraction of its own), the pivot's offset from the anchors and the size beyond the anchors' span.
/// The result is kept in the object's <see cref="Transform"/>: its local position is the pivot relative to
/// the parent's pivot, so under a canvas <c>Transform.Position</c> reads screen pixels. Moving the transform
/// directly (a tween, a world-position write) is folded back into <see cref="AnchoredPosition"/> on the next read.
/// </summary>
public sealed class RectTransform : Component, Tweening.IAnchoredPositionTarget
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _anchoredPosition;

    // What the layout last wrote into (or read from) the transform, to tell outside moves from our own.
    private Vector2 _appliedLocal;
    private Vector2 _appliedReference;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeGeometry(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeGeometry(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeGeometry(ref _pivot, value);
    }

    /// <summary>Own size minus the span of the anchors; with both anchors together it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeGeometry(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset in parent units from the reference point the anchors give.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Reconcile();
            return _anchoredPosition;
        }
        set
        {
            Reconcile();
            _anchoredPosition = value;
            WritePosition(ReferencePoint());
        }
    }

    /// <summary>Own rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => (ParentSize() * (_anchorMax - _anchorMin)) + _sizeDelta;

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets the size the rectangle has now, keeping the anchors.</summary>
    public void SetSize(Vector2 size) => SizeDelta = size - (ParentSize() * (_anchorMax - _anchorMin));

    /// <summary>Both anchors at <paramref name="anchor"/>, the pivot there too, placed at <paramref name="anchoredPosition"/>.</summary>
    public void Anchor(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        Reconcile();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
        WritePosition(ReferencePoint());
        ReconcileChildren();
    }

    /// <summary>Fills the parent's rectangle (anchors at its corners, no offset).</summary>
    public void Stretch()
    {
        Reconcile();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        WritePosition(ReferencePoint());
        ReconcileChildren();
    }

    /// <summary>Writes the four corners in screen pixels (world space): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Reconcile();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    /// <summary>The centre of the rectangle in screen pixels.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            Reconcile();
            var c = Rect.Center;
            var w = Vector3.Transform(new Vector3(c, 0f), Transform.LocalToWorldMatrix);
            return new Vector2(w.X, w.Y);
        }
    }

    /// <summary>A screen point in this rectangle's local units (relative to the pivot); false if the placement is degenerate (scale 0).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        Reconcile();
        return Affine2.FromMatrix(Transform.LocalToWorldMatrix).TryInverse(screen, out local);
    }

    /// <summary>Whether a screen point lies inside the rectangle as drawn (scale and rotation included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    internal override void OnAttached()
    {
        // Keep the object where it is: its current local position becomes the anchored position.
        var reference = ReferencePoint();
        var local = Transform.LocalPosition;
        _anchoredPosition = new Vector2(local.X, local.Y) - reference;
        _appliedLocal = new Vector2(local.X, local.Y);
        _appliedReference = reference;
    }

    /// <summary>
    /// Brings anchored position and transform into agreement: an outside move of the transform is adopted,
    /// a changed reference point (parent resized, re-parented without keeping the world position) moves the transform.
    /// </summary>
    internal void Reconcile()
    {
        var local3 = Transform.LocalPosition;
        var local = new Vector2(local3.X, local3.Y);
        var reference = ReferencePoint();
        if (local != _appliedLocal)
        {
            _anchoredPosition = local - reference;
            _appliedLocal = local;
            _appliedReference = reference;
        }
        else if (reference != _appliedReference)
        {
            WritePosition(reference);
        }
    }

    private void ReconcileChildren()
    {
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject.GetComponent<RectTransform>();
            if (child is not null)
            {
                child.Reconcile();
                child.ReconcileChildren();
            }
        }
    }

    private void ChangeGeometry(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        Reconcile();
        field = value;
        WritePosition(ReferencePoint());
        ReconcileChildren();
    }

    private void WritePosition(Vector2 reference)
    {
        var local = reference + _anchoredPosition;
        var current = Transform.LocalPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(local, current.Z);
        }

        // Read back what the transform holds so the next comparison is exact.
        var stored = Transform.LocalPosition;
        _appliedLocal = new Vector2(stored.X, stored.Y);
        _appliedReference = reference;
    }

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's local units.</summary>
    private Vector2 ReferencePoint()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;
}

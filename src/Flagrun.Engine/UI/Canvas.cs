using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// A screen-space root of UI. Its rectangle is the screen divided by <see cref="ScaleFactor"/>, which scales
/// the reference resolution to the screen (by default matching the height, so a 1920-high virtual screen
/// gives factor 1 and the canvas is as wide as the screen). Canvases draw in <see cref="SortOrder"/>, lowest first.
/// A canvas placed inside another's hierarchy is still a screen canvas of its own: it covers the screen and draws
/// in its own sort order, not its parent's.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private int _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 matches the width, 1 the height, values between blend the two (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 1f;

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            System?.MarkOrderDirty();
        }
    }

    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform { get; private set; } = null!;

    internal UiSystem? System { get; private set; }

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, float matchWidthOrHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
        {
            return 1f;
        }

        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * match));
    }

    /// <summary>Fits the canvas to the current screen; cheap when nothing changed.</summary>
    internal void UpdateLayout()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        var scale = ComputeScaleFactor(screen, ReferenceResolution, MatchWidthOrHeight);
        ScaleFactor = scale;

        var t = Transform;
        var center = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (t.Position != center)
        {
            t.Position = center;
        }

        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }

        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(
            parentScale.X == 0 ? scale : scale / parentScale.X,
            parentScale.Y == 0 ? scale : scale / parentScale.Y,
            1f);
        if (t.LocalScale != localScale)
        {
            t.LocalScale = localScale;
        }

        var rt = RectTransform;
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }

        var size = screen / scale;
        if (rt.Size != size)
        {
            rt.SetSize(size);
        }

        rt.Reconcile();
    }

    internal override void OnAttached()
    {
        RectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        System = UiSystem.For(GameObject.Scene);
        System.Register(this);
        UpdateLayout();
    }

    internal override void OnRemoved() => System?.Unregister(this);
}

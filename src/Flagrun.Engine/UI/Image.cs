using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) drawn over the rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Sets the sprite by its registered name; an unknown name is an error naming it.</summary>
    public string? SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = value is null ? null : Sprites.Get(value);
    }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fit the sprite inside the rectangle without stretching it, centred.</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// A circular hole in this image: centred on that element's rectangle, with a radius of half its width
    /// times its scale. The image covers everything but the hole (an iris), and the pointer passes through the hole.
    /// </summary>
    public RectTransform? CutoutCircle { get; set; }

    internal override bool HitTest(in Affine2 placement, Vector2 screen)
    {
        if (!base.HitTest(placement, screen))
        {
            return false;
        }

        return !TryGetHole(out var center, out var radius) || Vector2.DistanceSquared(center, screen) > radius * radius;
    }

    internal override void AppendDrawCommands(UiDrawList list, in Affine2 placement, Color tint)
    {
        var rect = RectTransform.Rect;
        var color = Color * tint;
        if (color.A <= 0f)
        {
            return;
        }

        var uv = new Vector4(0f, 0f, 1f, 1f);

        if (PreserveAspect && Sprite is { Width: > 0, Height: > 0 } sprite && Type != ImageType.Sliced)
        {
            rect = FitAspect(rect, (float)sprite.Width / sprite.Height);
        }

        if (Type == ImageType.Filled)
        {
            if (_fillAmount <= 0f)
            {
                return;
            }

            (rect, uv) = CutFill(rect, uv);
        }

        ref var cmd = ref list.Add(UiDrawKind.Quad, placement, rect);
        cmd.Sprite = Sprite;
        cmd.Color = color;
        cmd.Uv = uv;

        if (Type == ImageType.Sliced && Sprite is { } sliced && !sliced.Border.IsZero)
        {
            cmd.Kind = UiDrawKind.Sliced;
            cmd.Border = sliced.Border;

            // The border keeps its sprite size in canvas units, so it grows and shrinks with the element's scale.
            cmd.BorderScale = placement.XAxis.Length();
        }

        if (TryGetHole(out var center, out var radius))
        {
            cmd.Kind = UiDrawKind.Cutout;
            cmd.HoleCenter = center;
            cmd.HoleRadius = radius;
        }
    }

    private bool TryGetHole(out Vector2 center, out float radius)
    {
        var disk = CutoutCircle;
        if (disk is null || disk.IsDestroyed)
        {
            center = default;
            radius = 0f;
            return false;
        }

        center = disk.WorldCenter;
        var m = disk.Transform.LocalToWorldMatrix;
        radius = disk.Rect.Width * new Vector2(m.M11, m.M12).Length() / 2f;
        return true;
    }

    private static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.Height <= 0f || rect.Width <= 0f)
        {
            return rect;
        }

        var rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            var width = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - width) / 2f), rect.Y, width, rect.Height);
        }

        var height = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - height) / 2f), rect.Width, height);
    }

    private (Rect Rect, Vector4 Uv) CutFill(Rect rect, Vector4 uv)
    {
        var f = _fillAmount;
        var fromEnd = FillOrigin == 1;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * f;
            return fromEnd
                ? (new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Vector4(1f - f, uv.Y, 1f, uv.W))
                : (new Rect(rect.X, rect.Y, w, rect.Height), new Vector4(0f, uv.Y, f, uv.W));
        }

        var h = rect.Height * f;
        return fromEnd
            ? (new Rect(rect.X, rect.YMax - h, rect.Width, h), new Vector4(uv.X, 1f - f, uv.Z, 1f))
            : (new Rect(rect.X, rect.Y, rect.Width, h), new Vector4(uv.X, 0f, uv.Z, f));
    }
}

using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>The x–y part of a UI element's placement: screen = X·local.x + Y·local.y + origin.</summary>
internal readonly record struct Affine2(Vector2 XAxis, Vector2 YAxis, Vector2 Origin)
{
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), new Vector2(m.M41, m.M42));

    public Vector2 Apply(Vector2 local) => (XAxis * local.X) + (YAxis * local.Y) + Origin;

    public float Determinant => (XAxis.X * YAxis.Y) - (XAxis.Y * YAxis.X);

    public bool TryInverse(Vector2 screen, out Vector2 local)
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }

        var d = screen - Origin;
        local = new Vector2(((d.X * YAxis.Y) - (d.Y * YAxis.X)) / det, ((XAxis.X * d.Y) - (XAxis.Y * d.X)) / det);
        return true;
    }

    /// <summary>Scales about a screen point (a pressed button shrinks about its pivot).</summary>
    public Affine2 ScaledAbout(Vector2 center, float scale) =>
        new(XAxis * scale, YAxis * scale, center + ((Origin - center) * scale));
}

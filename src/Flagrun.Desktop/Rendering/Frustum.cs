using System.Numerics;
using Flagrun.Engine;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, so that a stage hundreds of units long sends only
/// what is in view to the GPU. Planes face inwards; a box is outside when it lies wholly behind one of them.
/// </summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    public Frustum(in CameraView camera)
    {
        // Row-vector clip = world · M, so each clip coordinate is a column of M; the planes are sums and
        // differences of the w column with the others.
        var m = GlSpace.GlView(camera.View) * camera.Projection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>False only when the box is certainly out of view; a box across a corner may still count as in.</summary>
    public bool Intersects(in Bounds box) =>
        InFront(_left, box) && InFront(_right, box) && InFront(_bottom, box) && InFront(_top, box) && InFront(_near, box) && InFront(_far, box);

    private static bool InFront(Vector4 plane, in Bounds box)
    {
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        var reach = Vector3.Dot(Vector3.Abs(normal), box.Extents);
        return Vector3.Dot(normal, box.Center) + plane.W + reach >= 0f;
    }
}

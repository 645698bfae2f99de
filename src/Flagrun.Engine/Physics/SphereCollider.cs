using System.Numerics;

namespace Flagrun.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Collider.Center"/>; it grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set => Change(ref _radius, RequireNonNegative(value, nameof(Radius)));
    }

    /// <summary>A ball about the object's origin stays where it is when the object turns about it.</summary>
    internal override int PlacementVersion => IgnoresOwnRotation ? Transform.PlacementVersion : Transform.Version;

    internal override bool IgnoresOwnRotation => Center == Vector3.Zero;

    internal float WorldRadius(Matrix4x4 localToWorld) => _radius * MaxScale(localToWorld);

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var r = WorldRadius(localToWorld);
        return new Bounds(Vector3.Transform(Center, localToWorld), new Vector3(r));
    }

    internal override int WriteOutline(Matrix4x4 toFrame, Span<Vector2> points, out Vector2 circleCenter, out float circleRadius)
    {
        var c = Vector3.Transform(Center, toFrame);
        circleCenter = new Vector2(c.X, c.Y);
        circleRadius = WorldRadius(toFrame);
        return 0;
    }
}

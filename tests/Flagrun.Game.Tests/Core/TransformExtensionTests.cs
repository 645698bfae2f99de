/*
 * Checks the Transform extension methods that set one axis of a position, scale or rotation, and
 * the one that copies a whole local pose. The position and scale setters are named by strings in
 * the theory rows and turned into delegates by Apply, so one test body serves several setters; the
 * angle setters are chosen by an axis number instead. Each test compares the complete vector,
 * because a setter that disturbs a neighbouring axis is as wrong as one that misses its own.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Tests.Core;

public class TransformExtensionTests
{
    /// <summary>
    /// Three different components, none of them the 9 that the setters write, so a value landing on
    /// the wrong axis cannot go unnoticed.
    /// </summary>
    private static readonly Vector3 Start = new(1, 2, 3);

    /// <summary>
    /// Each row pairs a setter with Start after one component has become 9, for instance (1, 9, 3)
    /// for a Y setter.
    /// </summary>
    public static TheoryData<string, Vector3> LocalSetters => new()
    {
        { nameof(TransformExtension.SetLocalPosX), new Vector3(9, 2, 3) },
        { nameof(TransformExtension.SetLocalPosY), new Vector3(1, 9, 3) },
        { nameof(TransformExtension.SetLocalPosZ), new Vector3(1, 2, 9) },
        { nameof(TransformExtension.SetLocalScaleX), new Vector3(9, 2, 3) },
        { nameof(TransformExtension.SetLocalScaleY), new Vector3(1, 9, 3) },
        { nameof(TransformExtension.SetLocalScaleZ), new Vector3(1, 2, 9) },
    };

    private static void Apply(Transform t, string setter, float value)
    {
        // A new position or scale setter needs an arm here as well as a theory row; an unknown
        // name throws, so a forgotten arm fails the test instead of applying nothing.
        Action<Transform, float> set = setter switch
        {
            nameof(TransformExtension.SetLocalPosX) => TransformExtension.SetLocalPosX,
            nameof(TransformExtension.SetLocalPosY) => TransformExtension.SetLocalPosY,
            nameof(TransformExtension.SetLocalPosZ) => TransformExtension.SetLocalPosZ,
            nameof(TransformExtension.SetLocalScaleX) => TransformExtension.SetLocalScaleX,
            nameof(TransformExtension.SetLocalScaleY) => TransformExtension.SetLocalScaleY,
            nameof(TransformExtension.SetLocalScaleZ) => TransformExtension.SetLocalScaleZ,
            nameof(TransformExtension.SetPositionX) => TransformExtension.SetPositionX,
            nameof(TransformExtension.SetPositionY) => TransformExtension.SetPositionY,
            nameof(TransformExtension.SetPositionZ) => TransformExtension.SetPositionZ,
            _ => throw new ArgumentOutOfRangeException(nameof(setter), setter, "unknown setter"),
        };
        set(t, value);
    }

    [Theory]
    [MemberData(nameof(LocalSetters))]
    public void Local_setters_change_one_axis_only(string setter, Vector3 expected)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.LocalPosition = Start;
        t.LocalScale = Start;

        Apply(t, setter, 9);

        // The setter's name decides which property should have moved. Position and scale both
        // begin at Start, so the same expected vector serves either, and the other property must
        // still equal Start.
        var changed = setter.Contains("Scale", StringComparison.Ordinal) ? t.LocalScale : t.LocalPosition;
        var untouched = setter.Contains("Scale", StringComparison.Ordinal) ? t.LocalPosition : t.LocalScale;
        Assert.Equal(expected, changed);
        Assert.Equal(Start, untouched);
    }

    [Theory]
    [InlineData(nameof(TransformExtension.SetPositionX), 9f, 2f, 3f)]
    [InlineData(nameof(TransformExtension.SetPositionY), 1f, 9f, 3f)]
    [InlineData(nameof(TransformExtension.SetPositionZ), 1f, 2f, 9f)]
    public void World_setters_work_in_world_space_under_a_moved_scaled_parent(string setter, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 20, 30);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent).Transform;
        // Placed in world space, so the local position becomes (1 - 10) / 2 = -4.5 on X, -9 on Y
        // and -13.5 on Z. A setter that wrote 9 to the local X would end at 10 + 2 * 9 = 28 in the
        // world, far from the expected 9.
        child.Position = Start;

        Apply(child, setter, 9);

        // The value passes through the parent's offset and scale, so it is compared with a
        // tolerance and not exactly.
        AssertNear(new Vector3(x, y, z), child.Position);
    }

    [Theory]
    [InlineData(0, 40f, 10f, 20f)]
    [InlineData(1, 30f, 40f, 20f)]
    [InlineData(2, 30f, 10f, 40f)]
    public void Euler_setters_change_one_angle_only(int axis, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        // Distinct angles again, so that swapped axes show. The new angle, 40, is none of them.
        t.LocalEulerAngles = new Vector3(30, 10, 20);

        switch (axis)
        {
            case 0: t.SetLocalEulerAngleX(40); break;
            case 1: t.SetLocalEulerAngleY(40); break;
            default: t.SetLocalEulerAngleZ(40); break;
        }

        // Setting one angle means rebuilding the rotation from three, and the trigonometry
        // involved leaves small rounding errors.
        AssertNear(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Fact]
    public void CopyLocallyFrom_copies_local_values_not_world_values()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent").Transform;
        // Puts the source at world X 101 while its local X is 1. The target has no parent, so a
        // copy of world values would leave it at 101.
        parent.LocalPosition = new Vector3(100, 0, 0);
        var from = new GameObject("from", parent).Transform;
        from.LocalPosition = Start;
        from.LocalScale = new Vector3(4, 5, 6);
        from.LocalEulerAngles = new Vector3(10, 170, 80);
        var to = new GameObject("to").Transform;

        to.CopyLocallyFrom(from);

        Assert.Equal(Start, to.LocalPosition);
        Assert.Equal(new Vector3(4, 5, 6), to.LocalScale);
        // Rotations are compared directly because the same rotation can be written as more than
        // one set of Euler angles.
        Assert.Equal(from.LocalRotation, to.LocalRotation);
        Assert.Throws<ArgumentNullException>(() => to.CopyLocallyFrom(null!));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares the distance between the two points, so the 0.001 limit covers the error of the
        // three axes together.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

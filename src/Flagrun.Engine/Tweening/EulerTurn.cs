using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// Sets one euler angle of a rotation, through the same euler reading and conversion as
/// <see cref="Transform.LocalEulerAngles"/>. A stage's coins spin in step: each frame dozens of them turn from the
/// same rotation to the same angle, so the last conversion is kept and handed out again for the same rotation and
/// angle (compared bit for bit: the result is exactly what converting again would give).
/// </summary>
internal static class EulerTurn
{
    private static bool _known;
    private static Quaternion _from;
    private static Axis _axis;
    private static float _degrees;
    private static Quaternion _to;

    public static Quaternion Turned(Quaternion from, Axis axis, float degrees)
    {
        if (_known && axis == _axis && SameBits(degrees, _degrees) && SameBits(from, _from))
        {
            return _to;
        }

        var euler = EulerAngles.FromQuaternion(from);
        euler = axis switch
        {
            Axis.X => euler with { X = degrees },
            Axis.Y => euler with { Y = degrees },
            _ => euler with { Z = degrees },
        };

        var to = EulerAngles.ToQuaternion(euler);
        (_known, _from, _axis, _degrees, _to) = (true, from, axis, degrees, to);
        return to;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // Not ==: +0 and -0 read as different euler angles, and NaN never equals itself.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);
}

using System.Numerics;

namespace Flagrun.Engine.Tweening;

/// <summary>
/// Sets one euler angle of a rotation, through the same euler reading and conversion as
/// <see cref="Transform.LocalEulerAngles"/>. A stage's coins spin in step: each frame dozens of them turn from the
/// same rotation to the same angle, so the last conversion is kept and handed out again for the same rotation and
/// angle (compared bit for bit: the result is exactly what converting again would give). Kept per thread, as the
/// engine's other reused state is: each host runs on the thread that made it, and a conversion shared between two
/// could be read half-written.
/// </summary>
internal static class EulerTurn
{
    [ThreadStatic]
    private static Last _last;

    public static Quaternion Turned(Quaternion from, Axis axis, float degrees)
    {
        ref var last = ref _last;
        if (last.Known && axis == last.Axis && SameBits(degrees, last.Degrees) && SameBits(from, last.From))
        {
            return last.To;
        }

        var euler = EulerAngles.FromQuaternion(from);
        euler = axis switch
        {
            Axis.X => euler with { X = degrees },
            Axis.Y => euler with { Y = degrees },
            _ => euler with { Z = degrees },
        };

        var to = EulerAngles.ToQuaternion(euler);
        last = new Last(true, from, axis, degrees, to);
        return to;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // Not ==: +0 and -0 read as different euler angles, and NaN never equals itself.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(a.X, b.X) && SameBits(a.Y, b.Y) && SameBits(a.Z, b.Z) && SameBits(a.W, b.W);

    private readonly record struct Last(bool Known, Quaternion From, Axis Axis, float Degrees, Quaternion To);
}

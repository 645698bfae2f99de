/*
 * Holds EulerTurn.Turned to the exact bits of the long way round: quaternion to Euler angles, one
 * angle replaced, and back to a quaternion. The rows of Turns serve twice, as separate theory
 * cases and as one run of calls in list order.
 */
using System.Numerics;
using Flagrun.Engine.Tweening;

namespace Flagrun.Engine.Tests.Tweening;

public sealed class EulerTurnTests
{
    /// <summary>
    /// Tilted on three axes, so that replacing one angle has to carry the other two through
    /// unchanged.
    /// </summary>
    private static readonly Quaternion Tilted = EulerAngles.ToQuaternion(new Vector3(20f, 35f, -10f));

    // Consecutive turns where only one input changes: a kept answer handed out for the wrong input shows here.
    public static TheoryData<string, Quaternion, Axis, float> Turns => new()
    {
        { "level spin", Quaternion.Identity, Axis.Y, -45f },
        { "same again", Quaternion.Identity, Axis.Y, -45f },
        { "another angle", Quaternion.Identity, Axis.Y, -46f },
        { "another axis", Quaternion.Identity, Axis.X, -46f },
        { "tilted start", Tilted, Axis.X, -46f },
        { "tilted, same again", Tilted, Axis.X, -46f },
        { "negative zero start", new Quaternion(-0f, 0f, -0f, 1f), Axis.X, -46f },
        { "negative zero angle", new Quaternion(-0f, 0f, -0f, 1f), Axis.X, -0f },
        { "positive zero angle", new Quaternion(-0f, 0f, -0f, 1f), Axis.X, 0f },
        { "z axis", Tilted, Axis.Z, 90f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Turn_is_bit_for_bit_the_euler_round_trip(string name, Quaternion from, Axis axis, float degrees)
    {
        var euler = EulerAngles.FromQuaternion(from);
        euler = axis switch
        {
            Axis.X => euler with { X = degrees },
            Axis.Y => euler with { Y = degrees },
            _ => euler with { Z = degrees },
        };
        var expected = EulerAngles.ToQuaternion(euler);

        var turned = EulerTurn.Turned(from, axis, degrees);

        Assert.True(Bits(expected) == Bits(turned), $"{name}: {turned} instead of {expected}");
    }

    [Fact]
    public void Turns_in_a_row_each_get_their_own_answer()
    {
        // A theory doesn't promise the order of its rows, but this loop does: each call directly
        // follows the one it resembles, which is when a kept answer could leak through.
        foreach (var row in Turns)
        {
            var (name, from, axis, degrees) = ((string)row[0], (Quaternion)row[1], (Axis)row[2], (float)row[3]);
            Turn_is_bit_for_bit_the_euler_round_trip(name, from, axis, degrees);
        }
    }

    /// <summary>
    /// Comparing floats with == treats -0 and 0 as equal, so the negative zero rows would prove
    /// nothing without the raw bits.
    /// </summary>
    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));
}

using System.Numerics;

namespace Flagrun.Engine.Rendering;

/// <summary>
/// Particle buffers kept between the systems that use them. A stage holds hundreds of systems, so a scene
/// rebuilt on every retry would otherwise allocate tens of megabytes of buffers; a torn-down system hands its
/// buffer back here and the next scene's systems take them up again. Buffers come in powers of two, so a
/// buffer fits every request up to its length. Kept per thread: each host runs on the thread that made it.
/// </summary>
internal static class ParticleBuffers
{
    // Below this a request still takes this many: tiny buffers are not worth a bucket each.
    private const int MinLength = 8;

    // Powers of two up to 2^30 particles.
    private const int Buckets = 31;

    [ThreadStatic]
    private static Stack<Particle[]>[]? _free;

    /// <summary>A buffer of at least <paramref name="length"/> particles (empty for 0); its contents are stale.</summary>
    public static Particle[] Rent(int length)
    {
        if (length <= 0)
        {
            return [];
        }

        var bucket = BucketOf(length);
        var free = Free()[bucket];
        return free.Count > 0 ? free.Pop() : new Particle[1 << bucket];
    }

    /// <summary>Takes back a buffer made by <see cref="Rent"/>; anything else (the empty one) is let go.</summary>
    public static void Return(Particle[] buffer)
    {
        var length = buffer.Length;
        if (length < MinLength || !BitOperations.IsPow2(length))
        {
            return;
        }

        Free()[BitOperations.Log2((uint)length)].Push(buffer);
    }

    private static int BucketOf(int length) => BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)Math.Max(length, MinLength)));

    private static Stack<Particle[]>[] Free()
    {
        if (_free is { } free)
        {
            return free;
        }

        free = new Stack<Particle[]>[Buckets];
        for (var i = 0; i < free.Length; i++)
        {
            free[i] = new Stack<Particle[]>();
        }

        _free = free;
        return free;
    }
}
